#version 330

// The sun's depth maps: positions only, through the sun's view set as the projection.

in vec3 vertexPosition;

uniform mat4 mvp;

void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
