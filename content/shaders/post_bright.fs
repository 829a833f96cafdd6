#version 330
// Keeps what is brighter than the threshold, with a soft knee, and halves the size: the mean of the
// 2x2 scene texels under each output texel, each kept on its own. The texels are read unfiltered,
// which on a software renderer is a quarter of the work of four filtered taps.
in vec2 fragTexCoord;
uniform sampler2D texture0;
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
    ivec2 size = textureSize(texture0, 0);
    ivec2 last = size - 1;
    ivec2 p = ivec2(floor(fragTexCoord * vec2(size) - 0.5));
    ivec2 a = clamp(p, ivec2(0), last), b = clamp(p + 1, ivec2(0), last);
    vec3 c = keep(texelFetch(texture0, a, 0).rgb)
           + keep(texelFetch(texture0, ivec2(b.x, a.y), 0).rgb)
           + keep(texelFetch(texture0, ivec2(a.x, b.y), 0).rgb)
           + keep(texelFetch(texture0, b, 0).rgb);
    finalColor = vec4(c * 0.25, 1.0);
}
