#version 330
// Uncovers the graphic from the left with a soft edge as _Progress goes from 0 to 1.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _Progress;
out vec4 finalColor;

const float Edge = 0.05;

void main()
{
    float shown = 1.0 - smoothstep(_Progress * (1.0 + Edge) - Edge, _Progress * (1.0 + Edge), fragTexCoord.x);
    vec4 color = texture(texture0, fragTexCoord) * fragColor * _Color;
    finalColor = vec4(color.rgb, color.a * shown);
}
