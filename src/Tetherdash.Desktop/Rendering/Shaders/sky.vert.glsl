#version 330

// The sky's rectangle covers the whole view at the far plane whatever the matrices: drawn after the
// opaque scene with the depth test, it shades only the pixels nothing else covers.

in vec3 vertexPosition;
in vec2 vertexTexCoord;

out vec2 ndc;

void main()
{
    ndc = vec2(vertexTexCoord.x * 2.0 - 1.0, 1.0 - vertexTexCoord.y * 2.0);
    gl_Position = vec4(ndc, 1.0, 1.0);
}
