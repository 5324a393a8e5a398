// One step of the fog fade: moves the last shown picture (_LastTex) a fraction _Speed towards the
// blurred target (_MainTex), but never less than one and a half 8-bit steps, so the last few levels
// are not lost to rounding: from full fog to clear it arrives in about 64 steps, some two seconds at
// 30 frames a second, well within the fade's eight.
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
    vec4 last = texture(_LastTex, fragTexCoord);
    vec4 gap = texture(_MainTex, fragTexCoord) - last;
    vec4 stride = max(abs(gap) * speed, vec4(1.5 / 255.0));
    finalColor = last + sign(gap) * min(abs(gap), stride);
}
