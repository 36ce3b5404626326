#version 330
// Shifts horizontal bands of the source sideways in bursts: _Cycle seconds a burst, _Still of it
// quiet, _Pitch bands over the height, shifted by up to _Scale of a band's width at _Speed.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float _SceneTime;
uniform float _Speed;
uniform float _Scale;
uniform float _Pitch;
uniform float _Cycle;
uniform float _Still;
out vec4 finalColor;

float hash(float n) { return fract(sin(n) * 43758.5453); }

void main()
{
    float phase = fract(_SceneTime * _Speed / max(_Cycle, 0.001));
    float band = floor(fragTexCoord.y * _Pitch);
    float shift = phase < _Still ? 0.0 : (hash(band + floor(_SceneTime * _Speed * 8.0)) - 0.5) * _Scale * 0.1;
    vec4 color = texture(texture0, vec2(fragTexCoord.x + shift, fragTexCoord.y));
    color.r = texture(texture0, vec2(fragTexCoord.x + shift * 1.5, fragTexCoord.y)).r;
    finalColor = color;
}
