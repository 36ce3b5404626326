#version 330
// gl_FragCoord counts pixels from the bottom-left corner, as the engine's screen points do.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _SoftMaskRect;
uniform float _SoftMaskInvert;
uniform float _SoftMaskInvertOutsides;
out vec4 finalColor;

void main()
{
    vec2 p = gl_FragCoord.xy;
    bool inside = p.x >= _SoftMaskRect.x && p.x < _SoftMaskRect.z && p.y >= _SoftMaskRect.y && p.y < _SoftMaskRect.w;
    float visible = inside ? 1.0 - _SoftMaskInvert : _SoftMaskInvertOutsides;
    vec4 color = texture(texture0, fragTexCoord) * fragColor * _Color;
#ifdef UI_GRAY
    color.rgb = vec3(dot(color.rgb, vec3(0.299, 0.587, 0.114)));
#endif
    finalColor = vec4(color.rgb, color.a * visible);
}
