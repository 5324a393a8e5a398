// UI graphics in grayscale, for locked or disabled buttons and icons.
@shader UI-Gray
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
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform float _Brightness;
out vec4 finalColor;
void main()
{
    vec4 colour = texture(_MainTex, fragTexCoord) * fragColor;
    float luma = dot(colour.rgb, vec3(0.299, 0.587, 0.114)) * (_Brightness > 0.0 ? _Brightness : 1.0);
    finalColor = vec4(vec3(luma), colour.a);
}
