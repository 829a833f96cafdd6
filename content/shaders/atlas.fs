#version 330
// A light sheen that sweeps across a sprite. _Rect is the sprite's place in its texture (left,
// bottom, right, top as fractions, y up), so the sweep spans the sprite even inside an atlas.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _Rect;
uniform vec4 _SheenColor;   // premultiplied sheen light; alpha unused
uniform float _SheenSpeed;  // sweeps per second
uniform float _Time;
out vec4 finalColor;

void main()
{
    vec4 t = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    vec2 size = max(_Rect.zw - _Rect.xy, vec2(1e-5));
    vec2 local = vec2((fragTexCoord.x - _Rect.x) / size.x, ((1.0 - fragTexCoord.y) - _Rect.y) / size.y);
    float sweep = fract(_Time * _SheenSpeed) * 2.0 - 0.5;
    float band = smoothstep(0.12, 0.0, abs(local.x + local.y * 0.35 - sweep));
    finalColor = vec4(t.rgb + _SheenColor.rgb * band * t.a, t.a);
}
