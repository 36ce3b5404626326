#version 330
// The window-background blur ("_UnionTextureUIBlur") over the graphic's rect, tinted by its colour.
// The texture is a render texture, whose rows run bottom first.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _UnionTextureUIBlur;
uniform vec4 _Color;
out vec4 finalColor;

void main()
{
    finalColor = texture(_UnionTextureUIBlur, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y)) * fragColor * _Color;
}
