#version 330
// The main directional light by the angle of the surface to it, plus the ambient colour.
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _MainLightDirection;
uniform vec4 _MainLightColor;
uniform vec4 _AmbientColor;
out vec4 finalColor;

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * _Color;
    float facing = length(fragNormal) > 0.0 ? max(dot(normalize(fragNormal), normalize(_MainLightDirection.xyz)), 0.0) : 1.0;
    vec3 light = _AmbientColor.rgb + _MainLightColor.rgb * facing;
    finalColor = vec4(albedo.rgb * light, albedo.a);
}
