#version 330
// Sprite vertices of the UI shine. With PixelSnap on, each vertex lands on a whole window pixel.

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform float PixelSnap;
uniform vec2 screenSize;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    vec4 position = mvp * vec4(vertexPosition, 1.0);
    if (PixelSnap > 0.5)
    {
        vec2 halfScreen = screenSize * 0.5;
        position.xy = floor(position.xy / position.w * halfScreen + 0.5) / halfScreen * position.w;
    }
    gl_Position = position;
}
