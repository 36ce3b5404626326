#version 330
// With AlphaPack 1 the picture holds its colour in the top half and its alpha, as gray, in the bottom half.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float AlphaPack;
out vec4 finalColor;

void main()
{
    vec4 color = texture(texture0, fragTexCoord);
    if (AlphaPack > 0.5)
    {
        color = vec4(texture(texture0, vec2(fragTexCoord.x, fragTexCoord.y * 0.5)).rgb,
                     texture(texture0, vec2(fragTexCoord.x, 0.5 + fragTexCoord.y * 0.5)).r);
    }
    finalColor = color * fragColor * _Color;
}
