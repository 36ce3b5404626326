#version 330
// Object-space vertices with their normals; the normal and position go to world space for lighting.
// Instanced draws place each instance with its own matrix, mvp then holding only world to clip;
// single draws get their object-to-world matrix as matModel.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
#ifdef INSTANCING_ON
in mat4 instanceTransform;
#endif
uniform mat4 mvp;
uniform mat4 matModel;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec3 fragWorldPosition;
out float fragViewDepth;

void main()
{
    fragTexCoord = vertexTexCoord;
#ifdef INSTANCING_ON
    mat4 model = instanceTransform;
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
#else
    mat4 model = matModel;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
    fragWorldPosition = (model * vec4(vertexPosition, 1.0)).xyz;
    // A perspective clip w is the distance along the view, which the fog reads.
    fragViewDepth = gl_Position.w;
    // The inverse transpose keeps normals at right angles to their faces under uneven scales.
    fragNormal = transpose(inverse(mat3(model))) * vertexNormal;
}
