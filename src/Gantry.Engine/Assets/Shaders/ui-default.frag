#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
// The main texture's scale (xy) and offset (zw).
uniform vec4 _MainTex_ST;
out vec4 finalColor;

void main()
{
    vec4 color = texture(texture0, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor * _Color;
#ifdef UI_GRAY
    color.rgb = vec3(dot(color.rgb, vec3(0.299, 0.587, 0.114)));
#endif
    finalColor = color;
}
