#version 330
// A sky from the horizon colour at the bottom of the view to the sky colour at its top, scaled by the exposure.
in vec2 fragTexCoord;
uniform vec4 _SkyTint;
uniform vec4 _GroundColor;
uniform float _Exposure;
out vec4 finalColor;

void main()
{
    vec3 sky = mix(_GroundColor.rgb, _SkyTint.rgb, clamp(1.0 - fragTexCoord.y, 0.0, 1.0));
    finalColor = vec4(sky * _Exposure, 1.0);
}
