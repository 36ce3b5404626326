#version 330
// A grid of _Row x _Col cells uncovering the graphic from the left, starting at _BeginTime: each cell
// grows from its middle, the columns starting one after another over _Range units of time (times
// _Speed); a cell is whole once it has grown _OneMinusSplit of the way. _BeginTime 0 shows it all.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _SceneTime;
uniform float _BeginTime;
uniform float _Speed;
uniform float _Row;
uniform float _Col;
uniform float _Range;
uniform float _OneMinusSplit;
out vec4 finalColor;

void main()
{
    vec2 grid = vec2(max(_Col, 1.0), max(_Row, 1.0));
    vec2 place = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y) * grid;
    vec2 inCell = fract(place);
    float elapsed = (_SceneTime - _BeginTime) * _Speed;
    float grown = clamp(elapsed - floor(place.x) / grid.x * _Range, 0.0, 1.0) / max(_OneMinusSplit, 0.001);
    float fromMiddle = max(abs(inCell.x - 0.5), abs(inCell.y - 0.5)) * 2.0;
    if (fromMiddle > grown) discard;
    finalColor = texture(texture0, fragTexCoord) * fragColor * _Color;
}
