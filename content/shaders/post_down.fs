#version 330
// Makes a smaller level with a 13-tap filter that does not shimmer as things move, and stores it as a
// corner grid: one texel more each way than the level, each the mean of the four level texels that
// meet at that corner. One filtered tap into the grid then reads the level's 3x3 tent, where the
// composite would otherwise need four.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // the source level, or its corner grid
uniform vec2 _Texel;          // one texel of the source level
uniform vec4 _Params;         // x tap spacing in source texels, zw the size of the level made
uniform vec4 _SourceMap;      // source level uv -> texture0 uv (scale xy, offset zw)
out vec4 finalColor;

vec3 tap(vec2 uv) { return texture(texture0, uv * _SourceMap.xy + _SourceMap.zw).rgb; }

// The mean of the 13-tap filter at the four level texels around a corner, its taps merged: 16 on odd
// and 9 on even steps of the lattice around the corner (both halves of the filter are separable).
vec3 corner25(vec2 uv)
{
    vec2 t = _Texel * max(_Params.x, 1.0);
    const float U[4] = float[4](0.25, 0.75, 0.75, 0.25);
    const float V[3] = float[3](0.5, 1.0, 0.5);
    vec3 sum = vec3(0.0);
    for (int y = 0; y < 4; y++)
        for (int x = 0; x < 4; x++)
            sum += tap(uv + t * vec2(float(2 * x - 3), float(2 * y - 3))) * (U[x] * U[y]);
    for (int y = 0; y < 3; y++)
        for (int x = 0; x < 3; x++)
            sum += tap(uv + t * vec2(float(2 * x - 2), float(2 * y - 2))) * (V[x] * V[y]);
    return sum * 0.125;
}

void main()
{
    vec2 size = _Params.zw;
    vec2 corner = floor(fragTexCoord * (size + 1.0));
    finalColor = vec4(corner25(corner / size), 1.0);
}
