{
  "name": "Demo/Scene/ReflectiveFloor",
  "properties": [
    {
      "name": "_Color",
      "type": "color",
      "default": [
        0.1,
        0.1,
        0.12,
        1
      ]
    },
    {
      "name": "_Reflectivity",
      "type": "range",
      "default": 0.8
    },
    {
      "name": "_PlaneReflection_ColorRT",
      "type": "texture"
    }
  ],
  "keywords": [
    "_REFLECT_BLEND_ALPHA"
  ],
  "queue": 2000,
  "vertex": "#version 330\n// Object-space vertices; the clip position goes on, so the fragment finds its place on the screen.\nin vec3 vertexPosition;\nin vec2 vertexTexCoord;\n#ifdef INSTANCING_ON\nin mat4 instanceTransform;\n#endif\nuniform mat4 mvp;\nout vec2 fragTexCoord;\nout vec4 fragClip;\n\nvoid main()\n{\n    fragTexCoord = vertexTexCoord;\n#ifdef INSTANCING_ON\n    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);\n#else\n    gl_Position = mvp * vec4(vertexPosition, 1.0);\n#endif\n    fragClip = gl_Position;\n}\n",
  "fragment": "#version 330\n// The surface colour with the planar reflection at this fragment's screen place: added, or\n// blended over it by the reflection's alpha with \"_REFLECT_BLEND_ALPHA\".\nin vec4 fragClip;\nuniform vec4 _Color;\nuniform float _Reflectivity;\nuniform sampler2D _PlaneReflection_ColorRT;\nout vec4 finalColor;\n\nvoid main()\n{\n    vec2 screen = fragClip.xy / fragClip.w * 0.5 + 0.5;\n    vec4 reflection = texture(_PlaneReflection_ColorRT, screen);\n#ifdef _REFLECT_BLEND_ALPHA\n    vec3 colour = mix(_Color.rgb, reflection.rgb, reflection.a * _Reflectivity);\n#else\n    vec3 colour = _Color.rgb + reflection.rgb * _Reflectivity;\n#endif\n    finalColor = vec4(colour, 1.0);\n}\n"
}