// Geometry that only touches the stencil buffer: it covers the area outside a masked rectangle and
// writes no colour. The materials using it say how the stencil is marked or cleared.
@shader Stencil-Mask
@pass Default
@blend alpha
@vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
@fragment
#version 330
out vec4 finalColor;
void main()
{
    finalColor = vec4(0.0);
}
