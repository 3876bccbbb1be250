#version 330
// The default UI drawing in grey: texture times vertex colour times _Color, then every pixel replaced by its
// luminance (Rec. 601 weights); the alpha stays.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord) * fragColor * _Color;
    float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(l, l, l, c.a);
}
