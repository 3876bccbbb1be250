#version 330
// Textures whose colours are already multiplied by their alpha. The tint is applied the premultiplied way
// and the result divided back by the alpha, because the batch blends straight (source alpha) colours.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    vec4 tint = fragColor * _Color;
    vec4 c = texture(_MainTex, fragTexCoord) * vec4(tint.rgb * tint.a, tint.a);
    finalColor = c.a > 0.0 ? vec4(c.rgb / c.a, c.a) : vec4(0.0);
}
