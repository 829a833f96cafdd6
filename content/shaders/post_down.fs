#version 330
// Makes a smaller level with a 13-tap filter that does not shimmer as things move, and stores it as a
// corner grid: one texel more each way than the level, each the mean of the four level texels that
// meet at that corner (clamped at the edges). One filtered tap into the grid then reads the level's
// 3x3 tent, where the composite would otherwise need four.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // the source level, or its corner grid
uniform vec2 _Texel;          // one texel of the source level
uniform vec4 _Params;         // x tap spacing in source texels, zw the size of the level made
uniform vec4 _SourceMap;      // source level uv -> texture0 uv (scale xy, offset zw)
out vec4 finalColor;

vec3 tap(vec2 uv) { return texture(texture0, uv * _SourceMap.xy + _SourceMap.zw).rgb; }

vec3 filter13(vec2 uv)
{
    vec2 t = _Texel * max(_Params.x, 1.0);
    vec3 a = tap(uv + t * vec2(-2, -2));
    vec3 b = tap(uv + t * vec2( 0, -2));
    vec3 c = tap(uv + t * vec2( 2, -2));
    vec3 d = tap(uv + t * vec2(-2,  0));
    vec3 e = tap(uv);
    vec3 f = tap(uv + t * vec2( 2,  0));
    vec3 g = tap(uv + t * vec2(-2,  2));
    vec3 h = tap(uv + t * vec2( 0,  2));
    vec3 i = tap(uv + t * vec2( 2,  2));
    vec3 j = tap(uv + t * vec2(-1, -1));
    vec3 k = tap(uv + t * vec2( 1, -1));
    vec3 l = tap(uv + t * vec2(-1,  1));
    vec3 m = tap(uv + t * vec2( 1,  1));
    return e * 0.125 + (a + c + g + i) * 0.03125 + (b + d + f + h) * 0.0625 + (j + k + l + m) * 0.125;
}

void main()
{
    vec2 size = _Params.zw;
    vec2 corner = floor(fragTexCoord * (size + 1.0));
    vec2 lo = clamp(corner - 1.0, vec2(0.0), size - 1.0) + 0.5;
    vec2 hi = clamp(corner, vec2(0.0), size - 1.0) + 0.5;
    vec3 col = filter13(lo / size) + filter13(vec2(hi.x, lo.y) / size)
             + filter13(vec2(lo.x, hi.y) / size) + filter13(hi / size);
    finalColor = vec4(col * 0.25, 1.0);
}
