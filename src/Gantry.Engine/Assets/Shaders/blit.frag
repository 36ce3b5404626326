#version 330
// The source of a copy arrives as the quad's texture.
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    finalColor = texture(texture0, fragTexCoord);
}
