#version 330
// A glitch of the graphic's own picture: rows jump sideways in bands that change _Frequency times
// a second (by _Interference), noise grains are mixed in (_Noise), the colour channels split
// (_Colored), scan lines darken every 1/_ScanLineInvWidth of the height (_ScanLine), and the
// result is mixed over the clean picture by _Blend.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _SceneTime;
uniform float _Blend;
uniform float _Frequency;
uniform float _Interference;
uniform float _Noise;
uniform float _ScanLine;
uniform float _Colored;
uniform float _ScanLineInvWidth;
out vec4 finalColor;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453);
}

void main()
{
    vec2 uv = fragTexCoord;
    vec4 clean = texture(texture0, uv) * fragColor * _Color;
    float tick = floor(_SceneTime * max(_Frequency, 0.0));
    float band = floor(uv.y * 24.0);
    float jump = (hash(vec2(band, tick)) - 0.5) * 2.0 * _Interference * step(0.6, hash(vec2(tick, band + 7.0)));
    vec2 shifted = vec2(fract(uv.x + jump), uv.y);
    float split = _Colored * 0.01;
    vec4 picture = texture(texture0, shifted);
    picture.r = texture(texture0, shifted + vec2(split, 0.0)).r;
    picture.b = texture(texture0, shifted - vec2(split, 0.0)).b;
    picture *= fragColor * _Color;
    float grain = hash(uv * 512.0 + tick);
    picture.rgb = mix(picture.rgb, vec3(grain), clamp(_Noise, 0.0, 1.0));
    float line = step(0.5, fract(uv.y * max(_ScanLineInvWidth, 1.0)));
    picture.rgb *= 1.0 - clamp(_ScanLine, 0.0, 1.0) * line;
    finalColor = mix(clean, picture, clamp(_Blend, 0.0, 1.0));
}
