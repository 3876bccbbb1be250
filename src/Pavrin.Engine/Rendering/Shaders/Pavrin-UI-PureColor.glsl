#version 330
// One colour in the shape of the texture: the vertex colour times _Color, with the texture's alpha.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    vec4 c = fragColor * _Color;
    finalColor = vec4(c.rgb, c.a * texture(_MainTex, fragTexCoord).a);
}
