#version 330
// A half-width window of the picture whose centre line runs from _LeftU at the bottom to _RightU
// at the top, so moving both pans the picture sideways and their difference slants the cut.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _LeftU;
uniform float _RightU;
out vec4 finalColor;

void main()
{
    float centre = mix(_LeftU, _RightU, 1.0 - fragTexCoord.y);
    float u = clamp(centre + (fragTexCoord.x - 0.5) * 0.5, 0.0, 1.0);
    finalColor = texture(texture0, vec2(u, fragTexCoord.y)) * fragColor * _Color;
}
