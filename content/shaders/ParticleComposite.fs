#version 330
// Lays the particle layer (drawn over black at reduced size) over the camera image: its colour is
// already weighted by coverage, so it is added over the scene dimmed by that coverage.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    vec4 p = texture(texture0, fragTexCoord);
    finalColor = vec4(p.rgb, clamp(p.a, 0.0, 1.0));
}
