// Two-pass blur of the fog picture: pass 0 across, pass 1 down. A five-tap kernel, _Spread texels
// apart, so one cell's edge softens over about two cells of the scaled-up target.
@shader FogBlur
@pass Horizontal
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
uniform float _Spread;
out vec4 finalColor;
void main()
{
    vec2 texel = vec2((_Spread > 0.0 ? _Spread : 1.0) / float(textureSize(_MainTex, 0).x), 0.0);
    finalColor = texture(_MainTex, fragTexCoord) * 0.375
        + (texture(_MainTex, fragTexCoord - texel) + texture(_MainTex, fragTexCoord + texel)) * 0.25
        + (texture(_MainTex, fragTexCoord - 2.0 * texel) + texture(_MainTex, fragTexCoord + 2.0 * texel)) * 0.0625;
}
@pass Vertical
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
uniform float _Spread;
out vec4 finalColor;
void main()
{
    vec2 texel = vec2(0.0, (_Spread > 0.0 ? _Spread : 1.0) / float(textureSize(_MainTex, 0).y));
    finalColor = texture(_MainTex, fragTexCoord) * 0.375
        + (texture(_MainTex, fragTexCoord - texel) + texture(_MainTex, fragTexCoord + texel)) * 0.25
        + (texture(_MainTex, fragTexCoord - 2.0 * texel) + texture(_MainTex, fragTexCoord + 2.0 * texel)) * 0.0625;
}
