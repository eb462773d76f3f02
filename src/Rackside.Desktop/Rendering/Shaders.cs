namespace Rackside.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the world pass. One lit program does meshes, outlines and flat colour.</summary>
internal static class Shaders
{
    public const int MaxLights = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec3 uCamPos;
        uniform float uOutline;
        uniform int uHand;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            // The inverse-transpose of a rotation-and-scale matrix, without inverting: divide by each axis' squared scale.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Outlines grow the hull along the normal by a fixed share of the distance: constant width on screen.
            world.xyz += n * (uOutline * length(world.xyz - uCamPos));
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = n;
            fragColor = vertexColor;
            gl_Position = mvp * world;
            // Held objects only get the depth buffer's front sliver, in case it could not be cleared.
            if (uHand == 1) gl_Position.z = (gl_Position.z / gl_Position.w * 0.002 - 0.998) * gl_Position.w;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uSmoothness;
        uniform int uMode;          // 0 lit, 1 unlit, 2 flat (outline)
        uniform vec2 uTexScale;

        uniform vec3 uCamPos;
        uniform vec3 uAmbient;
        uniform vec3 uSunDir;       // direction the sunlight travels
        uniform vec3 uSunColor;
        uniform int uLightCount;
        uniform vec4 uLightPos[8];   // xyz position, w range
        uniform vec4 uLightColor[8]; // rgb colour times intensity, w: 0 point, 1 spot
        uniform vec4 uLightDir[8];   // xyz spot direction, w cos of the half angle
        uniform vec3 uFogColor;
        uniform float uFogDensity;

        out vec4 finalColor;

        void main()
        {
            if (uMode == 2) { finalColor = uColor; return; }
            vec4 base = texture(texture0, fragTexCoord * uTexScale) * uColor * fragColor;
            vec3 color;
            if (uMode == 1)
            {
                color = base.rgb + uEmission;
            }
            else
            {
                vec3 N = normalize(fragNormal);
                if (!gl_FrontFacing) N = -N;
                vec3 V = normalize(uCamPos - fragPosition);
                float shininess = exp2(10.0 * uSmoothness + 1.0);
                float specStrength = 0.04 + 0.5 * uSmoothness;
                // Sky-tinted ambient, a little brighter on faces looking up.
                vec3 light = uAmbient * (0.8 + 0.2 * N.y);
                vec3 spec = vec3(0.0);
                vec3 L = -uSunDir;
                float ndl = max(dot(N, L), 0.0);
                light += uSunColor * ndl;
                if (ndl > 0.0) spec += uSunColor * pow(max(dot(N, normalize(L + V)), 0.0), shininess);
                for (int i = 0; i < uLightCount; i++)
                {
                    vec3 toLight = uLightPos[i].xyz - fragPosition;
                    float d = length(toLight);
                    vec3 Li = toLight / max(d, 1e-4);
                    float fall = clamp(1.0 - (d * d) / (uLightPos[i].w * uLightPos[i].w), 0.0, 1.0);
                    fall *= fall;
                    if (uLightColor[i].w > 0.5)
                    {
                        float c = dot(-Li, uLightDir[i].xyz);
                        fall *= smoothstep(uLightDir[i].w, mix(uLightDir[i].w, 1.0, 0.25), c);
                    }
                    float nl = max(dot(N, Li), 0.0);
                    // A wrap term keeps faces turned slightly away from a lamp from going black.
                    light += uLightColor[i].rgb * fall * (nl * 0.85 + 0.15);
                    if (nl > 0.0) spec += uLightColor[i].rgb * fall * pow(max(dot(N, normalize(Li + V)), 0.0), shininess);
                }
                color = base.rgb * light + spec * specStrength + uEmission;
            }
            if (uFogDensity > 0.0)
            {
                float dist = length(fragPosition - uCamPos) * uFogDensity;
                float fog = 1.0 - exp(-dist * dist);
                color = mix(color, uFogColor, clamp(fog, 0.0, 1.0));
            }
            finalColor = vec4(color, base.a);
        }
        """;
}
