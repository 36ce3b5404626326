#version 330
// A level meter: one bar per sample of the ring _Amps, the newest at the right. _SpectrumParams is
// (next write position, ring length, head length, 0); the last head-length bars take _HeadColor.
// Every bar keeps a sliver at the bottom, so a silent meter still shows where it is.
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
    int slot = (int(_SpectrumParams.x) + column) % count;
    float level = clamp(_Amps[slot], 0.04, 1.0);
    if (1.0 - fragTexCoord.y > level) discard;
    if (fract(fragTexCoord.x * float(count)) > 0.8) discard;
    vec4 color = texture(texture0, fragTexCoord) * fragColor * _Color;
    if (float(count - column) <= _SpectrumParams.z) color *= _HeadColor;
    finalColor = color;
}
