#version 330
// The finished picture: scene plus glow, colour grading, a soft shoulder for over-bright light, vignette.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D _BloomTex;     // the bright level at half size
uniform sampler2D _BloomMid;
uniform sampler2D _BloomWide;
uniform vec4 _BloomWeights;   // x middle, y wide (0: none)
uniform vec4 _BloomTexels;    // half a texel of the middle (xy) and wide (zw) levels
uniform vec4 _BloomTint;      // rgb tint times intensity
uniform vec4 _Vignette;       // x intensity, y smoothness, z aspect
uniform vec4 _VignetteColor;
uniform vec4 _Grade;          // x exposure factor, y contrast, z saturation, w on
uniform vec4 _Tint;
uniform vec4 _Lift;
out vec4 finalColor;

// Four bilinear taps half a texel apart: a 3x3 tent, so a small level spreads smoothly.
vec3 tent(sampler2D t, vec2 uv, vec2 h)
{
    return (texture(t, uv + vec2(-h.x, -h.y)).rgb + texture(t, uv + vec2(h.x, -h.y)).rgb
          + texture(t, uv + vec2(-h.x, h.y)).rgb + texture(t, uv + vec2(h.x, h.y)).rgb) * 0.25;
}

vec3 shoulder(vec3 c)
{
    // Leaves the palette alone below 0.8 and rolls highlights softly into white.
    vec3 over = max(c - 0.8, 0.0);
    return min(c, 0.8) + over / (1.0 + over / 0.2) ;
}

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    if (_BloomTint.a > 0.0)
    {
        vec3 glow = texture(_BloomTex, fragTexCoord).rgb + tent(_BloomMid, fragTexCoord, _BloomTexels.xy) * _BloomWeights.x;
        if (_BloomWeights.y > 0.0) glow += tent(_BloomWide, fragTexCoord, _BloomTexels.zw) * _BloomWeights.y;
        c += glow * _BloomTint.rgb;
    }
    if (_Grade.w > 0.5)
    {
        c *= _Grade.x;
        c = (c - 0.5) * _Grade.y + 0.5;
        float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
        c = mix(vec3(luma), c, _Grade.z);
        c *= _Tint.rgb;
        c += _Lift.rgb * (1.0 - clamp(c, 0.0, 1.0));
    }
    c = shoulder(max(c, 0.0));
    if (_Vignette.x > 0.0)
    {
        vec2 d = (fragTexCoord - 0.5) * vec2(_Vignette.z, 1.0);
        float r = length(d) / length(vec2(_Vignette.z, 1.0) * 0.5);
        float v = smoothstep(1.0 - _Vignette.y, 1.0 + _Vignette.y * 0.3, r);
        c = mix(c, _VignetteColor.rgb, v * _Vignette.x);
    }
    finalColor = vec4(c, 1.0);
}
