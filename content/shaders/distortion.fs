#version 330
// Screen-space distortion: shows _RenderTex (a camera's picture of the same view) at this pixel,
// pushed by rings that spread from the sprite's middle; the sprite's alpha says where and how much.
// _Distortion is the push in pixels.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _RenderTex;
uniform vec2 _ScreenSize;
uniform float _Distortion;
uniform float _Time;
out vec4 finalColor;

void main()
{
    float mask = texture(texture0, fragTexCoord).a * fragColor.a;
    vec2 d = fragTexCoord - 0.5;
    float r = length(d);
    float wave = sin(r * 40.0 - _Time * 6.0);
    vec2 push = (r > 1e-4 ? d / r : vec2(0.0)) * wave * _Distortion * mask;
    vec2 uv = (gl_FragCoord.xy + push) / max(_ScreenSize, vec2(1.0));
    finalColor = texture(_RenderTex, uv) * mask;
}
