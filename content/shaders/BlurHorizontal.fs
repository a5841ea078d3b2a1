#version 330
// Horizontal pass of the periphery blur: taps spread along x by _offset, growing with the distance
// from _center (aspect-corrected by _aspectratio), so nothing inside _radius is blurred.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _offset;
uniform vec4 _center;
uniform float _radius;
uniform float _aspectratio;
out vec4 finalColor;
void main()
{
    vec2 d = fragTexCoord - _center.xy;
    d.y *= _aspectratio;
    float k = smoothstep(_radius, _radius + 0.35, length(d));
    vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
    vec2 step = vec2(_offset.x * k, 0.0) * texel;
    vec4 c = texture(texture0, fragTexCoord) * 0.227027;
    c += texture(texture0, fragTexCoord + step * 1.384615) * 0.316216;
    c += texture(texture0, fragTexCoord - step * 1.384615) * 0.316216;
    c += texture(texture0, fragTexCoord + step * 3.230769) * 0.070270;
    c += texture(texture0, fragTexCoord - step * 3.230769) * 0.070270;
    finalColor = vec4(c.rgb, 1.0);
}
