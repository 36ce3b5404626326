#version 330
// Texture coordinates arrive with v down; _UVRect holds the sprite's rectangle with v up.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _Progress;
uniform vec4 _UVRect;
out vec4 finalColor;

void main()
{
    vec2 local = (vec2(fragTexCoord.x, 1.0 - fragTexCoord.y) - _UVRect.xy) / max(_UVRect.zw, vec2(1e-6));
#ifdef _ISVERTICAL_ON
    float along = local.y;
#else
    float along = local.x;
#endif
#ifdef _ISREVERSE_ON
    along = 1.0 - along;
#endif
#ifdef IS_SYMMETRY
    // Grows from the middle towards both ends.
    along = abs(along - 0.5) * 2.0;
#endif
    if (along > _Progress) discard;
    finalColor = texture(texture0, fragTexCoord) * fragColor * _Color;
}
