#version 330
// Doubles the picture with a 3x3 tent filter; added onto the level above.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 _Texel;
out vec4 finalColor;

void main()
{
    vec2 t = _Texel;
    vec2 uv = fragTexCoord;
    vec3 c = texture(texture0, uv).rgb * 4.0;
    c += (texture(texture0, uv + vec2(-t.x, 0)).rgb + texture(texture0, uv + vec2(t.x, 0)).rgb
        + texture(texture0, uv + vec2(0, -t.y)).rgb + texture(texture0, uv + vec2(0, t.y)).rgb) * 2.0;
    c += texture(texture0, uv + vec2(-t.x, -t.y)).rgb + texture(texture0, uv + vec2(t.x, -t.y)).rgb
       + texture(texture0, uv + vec2(-t.x, t.y)).rgb + texture(texture0, uv + vec2(t.x, t.y)).rgb;
    finalColor = vec4(c / 16.0, 1.0);
}
