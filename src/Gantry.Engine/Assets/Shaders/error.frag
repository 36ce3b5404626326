#version 330
// What a material whose shader is missing or broken draws: plain magenta, so it is seen and not mistaken.
out vec4 finalColor;

void main()
{
    finalColor = vec4(1.0, 0.0, 1.0, 1.0);
}
