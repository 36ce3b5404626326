#version 330
// Pass 0 cuts the colour out, pass 1 writes how strongly each pixel blurs (with _DISTANCE_BLUR,
// from its brightness scaled by _DepthBlurStrength), passes 2 and 3 blur horizontally and
// vertically by _BlurSize texels, the last tinted by _TintColor.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _TintColor;
uniform float _DepthBlurStrength;
uniform float _BlurSize;
out vec4 finalColor;

const float weights[3] = float[](0.4026, 0.2442, 0.0545);

void main()
{
#if defined(FILTER_PASS_0)
    finalColor = texture(texture0, fragTexCoord);
#elif defined(FILTER_PASS_1)
    vec4 color = texture(texture0, fragTexCoord);
#ifdef _DISTANCE_BLUR
    float strength = clamp(dot(color.rgb, vec3(0.299, 0.587, 0.114)) * _DepthBlurStrength * 0.1, 0.0, 1.0);
#else
    float strength = 1.0;
#endif
    finalColor = vec4(strength, strength, strength, 1.0);
#else
    vec2 size = vec2(textureSize(texture0, 0));
#ifdef FILTER_PASS_2
    vec2 step = vec2(max(_BlurSize, 0.0) * 10.0 / size.x, 0.0);
#else
    vec2 step = vec2(0.0, max(_BlurSize, 0.0) * 10.0 / size.y);
#endif
    vec4 blurred = texture(texture0, fragTexCoord) * weights[0];
    for (int i = 1; i < 3; i++)
    {
        blurred += texture(texture0, fragTexCoord + step * float(i)) * weights[i];
        blurred += texture(texture0, fragTexCoord - step * float(i)) * weights[i];
    }
#ifdef FILTER_PASS_3
    blurred *= _TintColor;
#endif
    finalColor = blurred;
#endif
}
