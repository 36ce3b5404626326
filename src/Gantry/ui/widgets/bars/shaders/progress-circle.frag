#version 330
// Texture coordinates arrive with v down; _UVRect holds the sprite's rectangle with v up.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _Progress;
uniform vec4 _UVRect;
out vec4 finalColor;

const float TwoPi = 6.28318530718;

void main()
{
    vec2 local = (vec2(fragTexCoord.x, 1.0 - fragTexCoord.y) - _UVRect.xy) / max(_UVRect.zw, vec2(1e-6));
    vec2 fromCentre = local - vec2(0.5);
    // 0 at the top, growing clockwise to 1.
    float turn = atan(fromCentre.x, fromCentre.y) / TwoPi;
#ifdef IS_SYMMETRY
    float swept = abs(turn) * 2.0;
#else
    float swept = fract(turn + 1.0);
#endif
    if (swept > _Progress) discard;
    finalColor = texture(texture0, fragTexCoord) * fragColor * _Color;
}
