#version 330
// Keeps what is brighter than the threshold, with a soft knee, and halves the size with a 4-tap box.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 _Texel;
uniform vec4 _Params; // x threshold, y knee
out vec4 finalColor;

vec3 keep(vec3 c)
{
    float b = max(c.r, max(c.g, c.b));
    float knee = max(_Params.y, 1e-4);
    float soft = clamp(b - _Params.x + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee);
    float w = max(soft, b - _Params.x) / max(b, 1e-4);
    return c * w;
}

void main()
{
    vec2 o = _Texel * 0.5;
    vec3 c = keep(texture(texture0, fragTexCoord + vec2(-o.x, -o.y)).rgb)
           + keep(texture(texture0, fragTexCoord + vec2( o.x, -o.y)).rgb)
           + keep(texture(texture0, fragTexCoord + vec2(-o.x,  o.y)).rgb)
           + keep(texture(texture0, fragTexCoord + vec2( o.x,  o.y)).rgb);
    finalColor = vec4(c * 0.25, 1.0);
}
