#version 330
// A symbol behind a sliding mask: _MaskOffsetY 1 hides it, 0 shows it whole; in between it shows
// from the top down to the offset, with a soft lit edge. _Rect is the sprite's place in its texture
// (left, bottom, right, top as fractions, y up), so the mask spans the sprite inside an atlas.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _Rect;
uniform vec4 _EmissionColor;
uniform float _MaskOffsetY;
out vec4 finalColor;

void main()
{
    vec4 t = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    vec2 size = max(_Rect.zw - _Rect.xy, vec2(1e-5));
    float y = ((1.0 - fragTexCoord.y) - _Rect.y) / size.y;
    float offset = clamp(_MaskOffsetY, 0.0, 1.0);
    float keep = smoothstep(offset - 0.04, offset + 0.04, y) * step(offset, 0.999);
    float edge = (1.0 - smoothstep(0.0, 0.08, abs(y - offset))) * step(0.001, offset) * step(offset, 0.999);
    finalColor = vec4(t.rgb * keep + _EmissionColor.rgb * edge * t.a, t.a * keep + edge * t.a * 0.5);
}
