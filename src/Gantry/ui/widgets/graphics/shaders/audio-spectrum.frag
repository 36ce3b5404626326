#version 330
// A level meter: one bar per sample of the ring _Amps, the newest at the right. _SpectrumParams is
// (next write position, ring length, head length, 0); the last head-length bars take _HeadColor.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _SpectrumParams;
uniform vec4 _HeadColor;
uniform float _Amps[64];
out vec4 finalColor;

void main()
{
    int count = clamp(int(_SpectrumParams.y), 1, 64);
    int column = clamp(int(fragTexCoord.x * float(count)), 0, count - 1);
    int sample = (int(_SpectrumParams.x) + column) % count;
    float level = clamp(_Amps[sample], 0.0, 1.0);
    if (1.0 - fragTexCoord.y > level) discard;
    vec4 color = texture(texture0, fragTexCoord) * fragColor * _Color;
    if (float(count - column) <= _SpectrumParams.z) color *= _HeadColor;
    finalColor = color;
}
