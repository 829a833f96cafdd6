#version 330
// A glowing sprite: the emission colour (which may go above 1, to feed the bloom) is added where
// the sprite covers. Colours are premultiplied by alpha.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _EmissionColor;
out vec4 finalColor;

void main()
{
    vec4 t = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    finalColor = vec4(t.rgb + _EmissionColor.rgb * t.a, t.a);
}
