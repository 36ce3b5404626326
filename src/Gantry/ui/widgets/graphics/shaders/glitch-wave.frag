#version 330
// Waves across the graphic with a colour split: _Params (frequency, RGB split in pixels, speed,
// amount), _Params2 (edge fade limits in x and y, share of rows that wave), _Resolution in pixels.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _SceneTime;
uniform vec4 _Resolution;
uniform vec4 _Params;
uniform vec4 _Params2;
out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    float band = fract(sin(floor(uv.y * _Params.x) * 12.9898) * 43758.5453);
    float active = step(band, _Params2.z);
    float wave = sin(uv.y * _Params.x * 6.2831 + _SceneTime * _Params.z * 6.2831) * _Params.w * 0.05 * active;
    vec2 edge = clamp((vec2(0.5) - abs(uv - 0.5)) / max(vec2(0.5) - _Params2.xy, vec2(1e-4)), 0.0, 1.0);
    float offset = wave * edge.x * edge.y;
    float split = _Params.y / max(_Resolution.x, 1.0) * active;
    vec4 centre = texture(texture0, uv + vec2(offset, 0.0));
    float red = texture(texture0, uv + vec2(offset + split, 0.0)).r;
    float blue = texture(texture0, uv + vec2(offset - split, 0.0)).b;
    finalColor = vec4(red, centre.g, blue, centre.a) * fragColor * _Color;
}
