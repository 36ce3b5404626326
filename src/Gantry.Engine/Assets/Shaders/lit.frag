#version 330
// The main directional light and up to four extra lights chosen per renderer by light layer, by
// the angle of the surface to each, plus the ambient light (flat, or spherical harmonics), then fog.
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragWorldPosition;
in float fragViewDepth;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _MainLightDirection;
uniform vec4 _MainLightColor;
uniform vec4 _AmbientColor;
uniform float _AmbientFromProbe;
uniform float _AmbientSH[27];
uniform float _ExtraLightCount;
uniform float _ExtraLightPositions[16];
uniform float _ExtraLightColors[16];
uniform float _ExtraLightAttenuations[16];
uniform float _ExtraLightSpotDirections[16];
uniform vec4 _FogColor;
uniform vec4 _FogParams;
out vec4 finalColor;

vec4 Row(float values[16], int i) { return vec4(values[i * 4], values[i * 4 + 1], values[i * 4 + 2], values[i * 4 + 3]); }

float Channel(int c, vec3 n)
{
    int o = c * 9;
    return 0.2820948 * _AmbientSH[o]
        + 0.4886025 * (_AmbientSH[o + 1] * n.y + _AmbientSH[o + 2] * n.z + _AmbientSH[o + 3] * n.x)
        + 1.0925484 * (_AmbientSH[o + 4] * n.x * n.y + _AmbientSH[o + 5] * n.y * n.z + _AmbientSH[o + 7] * n.x * n.z)
        + 0.3153916 * _AmbientSH[o + 6] * (3.0 * n.z * n.z - 1.0)
        + 0.5462742 * _AmbientSH[o + 8] * (n.x * n.x - n.y * n.y);
}

vec3 Ambient(vec3 n)
{
    if (_AmbientFromProbe < 0.5) return _AmbientColor.rgb;
    return max(vec3(Channel(0, n), Channel(1, n), Channel(2, n)), vec3(0.0));
}

vec3 ExtraLight(int i, vec3 n, bool hasNormal)
{
    vec4 position = Row(_ExtraLightPositions, i);
    vec4 attenuation = Row(_ExtraLightAttenuations, i);
    vec3 toLight = position.xyz - fragWorldPosition * position.w;
    float distanceSqr = max(dot(toLight, toLight), 0.00001);
    vec3 direction = toLight * inversesqrt(distanceSqr);
    // Full strength to 0.8 of the range, then fading to nothing at the range (none for a directional light).
    float fade = position.w > 0.5 ? clamp((1.0 - distanceSqr * attenuation.x) * attenuation.y, 0.0, 1.0) : 1.0;
    float cone = clamp(dot(Row(_ExtraLightSpotDirections, i).xyz, direction) * attenuation.z + attenuation.w, 0.0, 1.0);
    float facing = hasNormal ? max(dot(n, direction), 0.0) : 1.0;
    return Row(_ExtraLightColors, i).rgb * fade * cone * cone * facing;
}

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * _Color;
    bool hasNormal = length(fragNormal) > 0.0;
    vec3 n = hasNormal ? normalize(fragNormal) : vec3(0.0, 1.0, 0.0);
    float facing = hasNormal ? max(dot(n, normalize(_MainLightDirection.xyz)), 0.0) : 1.0;
    vec3 light = Ambient(n) + _MainLightColor.rgb * facing;
    int count = int(_ExtraLightCount + 0.5);
    for (int i = 0; i < 4; i++)
    {
        if (i < count) light += ExtraLight(i, n, hasNormal);
    }
    vec3 color = albedo.rgb * light;
    if (_FogParams.x > 0.5)
    {
        float d = fragViewDepth;
        float clear = _FogParams.x < 1.5 ? (_FogParams.z - d) / max(_FogParams.z - _FogParams.y, 0.0001)
            : _FogParams.x < 2.5 ? exp(-_FogParams.w * d) : exp(-(_FogParams.w * d) * (_FogParams.w * d));
        color = mix(_FogColor.rgb, color, clamp(clear, 0.0, 1.0));
    }
    finalColor = vec4(color, albedo.a);
}
