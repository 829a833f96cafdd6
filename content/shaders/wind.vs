#version 330
// Vegetation in the wind: the top of a sprite sways and leans along _WindDirection (x, y; world
// directions, y up) by _WindScale (1 = 10 pixels of a 720-line picture, so a plant leans the same
// share of the picture in any window), in gusts; the bottom stays rooted.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform float _Time;
uniform vec2 _ScreenSize;
uniform float _WindScale;
uniform vec4 _WindDirection;
out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    float weight = 1.0 - vertexTexCoord.y;
    weight *= weight;
    float phase = vertexPosition.x * 0.013;
    float gust = 0.6 * sin(_Time * 1.7 + phase) + 0.4 * sin(_Time * 3.1 + phase * 2.3);
    vec2 dir = vec2(_WindDirection.x, -_WindDirection.y);
    float pixels = 10.0 * max(_ScreenSize.y, 1.0) / 720.0;
    vec2 offset = dir * _WindScale * pixels * weight * (0.55 + 0.45 * gust);
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition.xy + offset, vertexPosition.z, 1.0);
}
