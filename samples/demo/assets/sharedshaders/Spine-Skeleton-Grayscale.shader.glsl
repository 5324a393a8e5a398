// The skeleton shader with the colour drained: _GrayPhase 1 is fully gray, 0 the original colours.
@shader Spine-Skeleton-Grayscale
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
uniform vec4 _Color;
uniform float _GrayPhase;
out vec4 finalColor;
void main()
{
    vec4 colour = texture(_MainTex, fragTexCoord) * fragColor * _Color;
    float luma = dot(colour.rgb, vec3(0.299, 0.587, 0.114));
    // Shaders read 0 for an unset float, so "unset" means fully gray.
    float phase = _GrayPhase > 0.0 ? _GrayPhase : 1.0;
    finalColor = vec4(mix(colour.rgb, vec3(luma), phase), colour.a);
}
