#version 330
// The finished picture: scene plus glow, colour grading, a soft shoulder for over-bright light, vignette.
// The device compiles it with BLOOM, WIDE, GRADE and VIGNETTE (or SHARP_VIGNETTE) defined for the effects
// a frame uses: a software renderer would run every branch for every pixel.
in vec2 fragTexCoord;
in vec4 fragColor;            // alpha: the vignette weight, interpolated from the corners of the composite's grid
uniform sampler2D texture0;
uniform sampler2D _BloomTex;     // the bright level at half size
uniform sampler2D _BloomMid;     // the middle level's corner grid
uniform sampler2D _BloomWide;    // the wide level's corner grid
uniform vec4 _BloomWeights;   // x middle, y wide
uniform vec4 _BloomMidMap;    // screen uv -> middle grid uv (scale xy, offset zw)
uniform vec4 _BloomWideMap;
uniform vec4 _BloomTint;      // rgb tint times intensity
uniform vec4 _Vignette;       // x intensity, y smoothness, z aspect (the sharp vignette, worked out per pixel)
uniform vec4 _VignetteColor;
uniform vec4 _Grade;          // x exposure factor, y contrast, z saturation
uniform vec4 _Tint;
uniform vec4 _Lift;
out vec4 finalColor;

// One filtered tap into a level's corner grid reads the level's 3x3 tent, so a small level spreads smoothly.
vec3 tent(sampler2D t, vec2 uv, vec4 map)
{
    return texture(t, uv * map.xy + map.zw).rgb;
}

vec3 shoulder(vec3 c)
{
    // Leaves the palette alone below 0.8 and rolls highlights softly into white.
    vec3 over = max(c - 0.8, 0.0);
    return min(c, 0.8) + over / (1.0 + over / 0.2) ;
}

void main()
{
    // The scene is the screen's size: its texel under this pixel, read unfiltered.
    ivec2 size = textureSize(texture0, 0);
    vec3 c = texelFetch(texture0, min(ivec2(fragTexCoord * vec2(size)), size - 1), 0).rgb;
#ifdef BLOOM
    vec3 glow = texture(_BloomTex, fragTexCoord).rgb + tent(_BloomMid, fragTexCoord, _BloomMidMap) * _BloomWeights.x;
#ifdef WIDE
    glow += tent(_BloomWide, fragTexCoord, _BloomWideMap) * _BloomWeights.y;
#endif
    c += glow * _BloomTint.rgb;
#endif
#ifdef GRADE
    c *= _Grade.x;
    c = (c - 0.5) * _Grade.y + 0.5;
    float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = mix(vec3(luma), c, _Grade.z);
    c *= _Tint.rgb;
    c += _Lift.rgb * (1.0 - clamp(c, 0.0, 1.0));
#endif
    c = shoulder(max(c, 0.0));
#ifdef VIGNETTE
    c = mix(c, _VignetteColor.rgb, fragColor.a);
#endif
#ifdef SHARP_VIGNETTE
    vec2 d = (fragTexCoord - 0.5) * vec2(_Vignette.z, 1.0);
    float r = length(d) / length(vec2(_Vignette.z, 1.0) * 0.5);
    float v = smoothstep(1.0 - _Vignette.y, 1.0 + _Vignette.y * 0.3, r);
    c = mix(c, _VignetteColor.rgb, v * _Vignette.x);
#endif
    finalColor = vec4(c, 1.0);
}
