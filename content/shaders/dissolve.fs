#version 330
// A glowing sprite that can dissolve: _Dissolve 1 shows it whole, 0 not at all; in between, a
// grainy edge eats it away and glows with the emission colour. Colours are premultiplied by alpha.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _EmissionColor;
uniform float _Dissolve;
out vec4 finalColor;

float grain(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    float a = fract(sin(dot(i, vec2(12.9898, 78.233))) * 43758.5453);
    float b = fract(sin(dot(i + vec2(1, 0), vec2(12.9898, 78.233))) * 43758.5453);
    float c = fract(sin(dot(i + vec2(0, 1), vec2(12.9898, 78.233))) * 43758.5453);
    float d = fract(sin(dot(i + vec2(1, 1), vec2(12.9898, 78.233))) * 43758.5453);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(a, b, u.x), mix(c, d, u.x), u.y);
}

void main()
{
    vec4 t = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    float n = grain(fragTexCoord * 14.0) * 0.7 + grain(fragTexCoord * 37.0) * 0.3;
    float shown = clamp(_Dissolve, 0.0, 1.0);
    float keep = smoothstep(n - 0.06, n + 0.06, shown * 1.12 - 0.06);
    float edge = (1.0 - smoothstep(0.0, 0.12, abs(shown * 1.12 - 0.06 - n))) * step(0.001, shown) * step(shown, 0.999);
    vec3 glow = _EmissionColor.rgb * t.a * (1.0 + 2.0 * edge);
    finalColor = vec4(t.rgb + glow, t.a) * keep;
}
