#version 330
// Vertices arrive in window pixels, or in object space for 3D; fragments also get their texture
// coordinate and colour. Instanced draws place each instance with its own matrix, mvp then
// holding only world to clip.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
#ifdef INSTANCING_ON
in mat4 instanceTransform;
#endif
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
#ifdef INSTANCING_ON
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
#else
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
}
