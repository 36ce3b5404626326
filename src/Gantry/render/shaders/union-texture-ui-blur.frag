#version 330
// The window-background blur ("_UnionTextureUIBlur") over the graphic's rect, tinted by its colour;
// with SCREEN_PLACED, the part of the blur that lies under the graphic on the screen, so the graphic
// shows what is behind it blurred. The texture is a render texture, whose rows run bottom first.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _UnionTextureUIBlur;
uniform vec4 _Color;
#ifdef SCREEN_PLACED
uniform vec2 _ScreenSize;
#endif
out vec4 finalColor;

void main()
{
#ifdef SCREEN_PLACED
    vec2 uv = gl_FragCoord.xy / _ScreenSize;
#else
    vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
#endif
    finalColor = texture(_UnionTextureUIBlur, uv) * fragColor * _Color;
}
