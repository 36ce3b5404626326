{
  "name": "Demo/Text/EdgeShadow",
  "properties": [
    {
      "name": "_MainTex",
      "type": "texture"
    },
    {
      "name": "_Color",
      "type": "color",
      "default": [
        1,
        1,
        1,
        1
      ]
    },
    {
      "name": "_ShadowColor",
      "type": "color",
      "default": [
        0,
        0,
        0,
        1
      ]
    }
  ],
  "queue": 3000,
  "blend": "alpha",
  "cull": "off",
  "vertex": "#version 330\n// Glyph quads in window pixels with their texture coordinates and colours.\nin vec3 vertexPosition;\nin vec2 vertexTexCoord;\nin vec4 vertexColor;\nuniform mat4 mvp;\nout vec2 fragTexCoord;\nout vec4 fragColor;\n\nvoid main()\n{\n    fragTexCoord = vertexTexCoord;\n    fragColor = vertexColor;\n    gl_Position = mvp * vec4(vertexPosition, 1.0);\n}\n",
  "fragment": "#version 330\n// A glyph's coverage from the font texture's alpha, in the vertex colour, with a shadow colour\n// under the faint edge (\"_ShadowColor\") so thin text keeps readable on busy backgrounds.\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nuniform vec4 _Color;\nuniform vec4 _ShadowColor;\nout vec4 finalColor;\n\nvoid main()\n{\n    float coverage = texture(texture0, fragTexCoord).a;\n    vec4 text = fragColor * _Color;\n    vec3 colour = mix(_ShadowColor.rgb, text.rgb, smoothstep(0.2, 0.6, coverage));\n    finalColor = vec4(colour, text.a * coverage);\n}\n"
}