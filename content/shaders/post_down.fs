#version 330
// Makes the picture smaller with a 13-tap filter that does not shimmer as things move; the taps
// spread by _Params.x source texels (1 halves the picture, 2 quarters it).
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 _Texel;
uniform vec4 _Params;
out vec4 finalColor;

void main()
{
    vec2 t = _Texel * max(_Params.x, 1.0);
    vec2 uv = fragTexCoord;
    vec3 a = texture(texture0, uv + t * vec2(-2, -2)).rgb;
    vec3 b = texture(texture0, uv + t * vec2( 0, -2)).rgb;
    vec3 c = texture(texture0, uv + t * vec2( 2, -2)).rgb;
    vec3 d = texture(texture0, uv + t * vec2(-2,  0)).rgb;
    vec3 e = texture(texture0, uv).rgb;
    vec3 f = texture(texture0, uv + t * vec2( 2,  0)).rgb;
    vec3 g = texture(texture0, uv + t * vec2(-2,  2)).rgb;
    vec3 h = texture(texture0, uv + t * vec2( 0,  2)).rgb;
    vec3 i = texture(texture0, uv + t * vec2( 2,  2)).rgb;
    vec3 j = texture(texture0, uv + t * vec2(-1, -1)).rgb;
    vec3 k = texture(texture0, uv + t * vec2( 1, -1)).rgb;
    vec3 l = texture(texture0, uv + t * vec2(-1,  1)).rgb;
    vec3 m = texture(texture0, uv + t * vec2( 1,  1)).rgb;
    vec3 col = e * 0.125 + (a + c + g + i) * 0.03125 + (b + d + f + h) * 0.0625 + (j + k + l + m) * 0.125;
    finalColor = vec4(col, 1.0);
}
