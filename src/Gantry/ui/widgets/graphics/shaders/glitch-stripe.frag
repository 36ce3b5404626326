#version 330
// Colour stripes over the graphic: the noise texture's runs shift the picture sideways by
// _Indensity and tint the shifted rows towards _StripColorAdjustColor.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _NoiseTex;
uniform vec4 _Color;
uniform float _Indensity;
uniform vec4 _StripColorAdjustColor;
uniform float _StripColorAdjustIndensity;
out vec4 finalColor;

void main()
{
    vec4 noise = texture(_NoiseTex, fragTexCoord);
    float shift = (noise.r - 0.5) * 2.0 * _Indensity;
    vec2 uv = vec2(fract(fragTexCoord.x + shift), fragTexCoord.y);
    vec4 picture = texture(texture0, uv) * fragColor * _Color;
    float stripe = step(0.5, noise.a) * clamp(abs(shift) * _StripColorAdjustIndensity / max(_Indensity, 1e-4), 0.0, 1.0);
    finalColor = vec4(mix(picture.rgb, picture.rgb * _StripColorAdjustColor.rgb * _StripColorAdjustIndensity, stripe), picture.a);
}
