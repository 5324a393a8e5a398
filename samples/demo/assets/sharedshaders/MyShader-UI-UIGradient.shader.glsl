// UI graphics that fade out towards a rectangle's edges. _GradientX is (left, left + fade, right,
// right - fade) and _GradientY (bottom, bottom + fade, top, top - fade), in world units; UI vertices
// arrive in world space, so the fragment's own position is compared with them directly.
@shader MyShader-UI-UIGradient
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
out vec2 worldPosition;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    worldPosition = vertexPosition.xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
@fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 worldPosition;
uniform sampler2D _MainTex;
uniform vec4 _GradientX;
uniform vec4 _GradientY;
out vec4 finalColor;

// 0 outside [low, high], 1 between the two inner edges, a linear ramp across each fade band.
float band(float v, vec4 edges)
{
    float rise = edges.y > edges.x ? clamp((v - edges.x) / (edges.y - edges.x), 0.0, 1.0) : step(edges.x, v);
    float fall = edges.z > edges.w ? clamp((edges.z - v) / (edges.z - edges.w), 0.0, 1.0) : step(v, edges.z);
    return rise * fall;
}

void main()
{
    vec4 colour = texture(_MainTex, fragTexCoord) * fragColor;
    // A material that was never given its rectangle draws unmasked.
    bool unset = _GradientX == vec4(0.0) && _GradientY == vec4(0.0);
    float fade = unset ? 1.0 : band(worldPosition.x, _GradientX) * band(worldPosition.y, _GradientY);
    finalColor = vec4(colour.rgb, colour.a * fade);
}
