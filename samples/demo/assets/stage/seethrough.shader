{
  "name": "Demo/Stage/SeeThrough",
  "properties": [
    {
      "name": "_Color",
      "type": "color",
      "default": [
        1,
        1,
        1,
        1
      ]
    }
  ],
  "queue": 3100,
  "blend": "off",
  "zWrite": false,
  "zTest": "greater",
  "cull": "off",
  "vertex": "#version 330\n// Vertices arrive in window pixels, or in object space for 3D; fragments also get their texture\n// coordinate and colour. Instanced draws place each instance with its own matrix, mvp then\n// holding only world to clip.\nin vec3 vertexPosition;\nin vec2 vertexTexCoord;\nin vec4 vertexColor;\n#ifdef INSTANCING_ON\nin mat4 instanceTransform;\n#endif\nuniform mat4 mvp;\nout vec2 fragTexCoord;\nout vec4 fragColor;\n\nvoid main()\n{\n    fragTexCoord = vertexTexCoord;\n    fragColor = vertexColor;\n#ifdef INSTANCING_ON\n    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);\n#else\n    gl_Position = mvp * vec4(vertexPosition, 1.0);\n#endif\n}\n",
  "fragment": "#version 330\n// A flat silhouette: where it draws is chosen by the depth test (behind something) and the stencil.\nuniform vec4 _Color;\nout vec4 finalColor;\n\nvoid main()\n{\n    finalColor = _Color;\n}\n"
}