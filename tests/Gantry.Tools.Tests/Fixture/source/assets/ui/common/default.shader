{
  "name": "UI/Default",
  "properties": [ { "name": "_Color", "type": "color" }, { "name": "_MainTex", "type": "texture" } ],
  "vertex": "#version 330\nin vec3 position;\nvoid main() { gl_Position = vec4(position, 1.0); }\n",
  "fragment": "#version 330\nout vec4 color;\nvoid main() { color = vec4(1.0); }\n"
}
