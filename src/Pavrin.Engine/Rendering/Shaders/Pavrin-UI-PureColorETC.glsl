#version 330
// One colour in the shape of a split-alpha sprite: the vertex colour times _Color, with the alpha read from
// the red channel of _AlphaTex.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform sampler2D _AlphaTex;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    vec4 c = fragColor * _Color;
    finalColor = vec4(c.rgb, c.a * texture(_AlphaTex, fragTexCoord).r);
}
