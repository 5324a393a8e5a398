// One step of the fog fade: moves the last shown picture (_LastTex) a fraction _Speed towards the
// blurred target (_MainTex). Run once a frame, it settles well within the fade's eight seconds.
@shader FogLerp
@pass Default
@blend opaque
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
uniform sampler2D _MainTex;
uniform sampler2D _LastTex;
uniform float _Speed;
out vec4 finalColor;
void main()
{
    float speed = _Speed > 0.0 ? _Speed : 0.05;
    finalColor = mix(texture(_LastTex, fragTexCoord), texture(_MainTex, fragTexCoord), speed);
}
