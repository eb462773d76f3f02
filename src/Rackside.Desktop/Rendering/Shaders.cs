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
        // The depth pre-pass and the shading pass use different programs: they must land on the same depth.
        invariant gl_Position;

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

    /// <summary>
    /// Shading in linear light: base colours are decoded from sRGB (approximated as gamma 2), lit by a sky/ground hemisphere, the sun and
    /// only the lamps whose range reaches the batch (chosen on the CPU), then exposed, tone mapped (ACES fit) and
    /// encoded back to sRGB. Specular is compiled in only for the glossy program. Unlit surfaces pass their colour
    /// through unchanged so signs and screens keep their exact colours.
    /// </summary>
    public static string LitFragment(bool specular) => "#version 330\n" + (specular ? "#define SPECULAR 1\n" : "") + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec3 uEmission;     // linear
        uniform float uSmoothness;
        uniform int uMode;          // 0 lit, 1 unlit, 2 flat (outline and depth pre-pass)
        uniform vec2 uTexScale;

        uniform vec3 uCamPos;
        uniform vec3 uSkyAmbient;   // linear, light from above
        uniform vec3 uGroundAmbient;// linear, light bounced up from the floor
        uniform vec3 uSunDir;       // direction the sunlight travels
        uniform vec3 uSunColor;     // linear
        uniform int uLightCount;    // lamps reaching this batch
        uniform vec4 uLightPos[8];   // xyz position, w 1/range^2
        uniform vec4 uLightColor[8]; // linear rgb times intensity, w: 0 point, 1 spot
        uniform vec4 uLightDir[8];   // xyz spot direction, w cos of the half angle
        uniform vec3 uFogColor;     // linear
        uniform float uFogDensity;
        uniform float uExposure;

        out vec4 finalColor;

        vec3 tonemap(vec3 x)
        {
            x *= uExposure;
            return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
        }

        void main()
        {
            if (uMode == 2) { finalColor = uColor; return; }
            vec4 base = texture(texture0, fragTexCoord * uTexScale) * uColor * fragColor;
            if (uMode == 1)
            {
                finalColor = vec4(base.rgb + uEmission, base.a);
                return;
            }
            // Gamma 2 instead of 2.2 both ways: a multiply and a square root instead of two pow() per pixel.
            vec3 albedo = base.rgb * base.rgb;
            vec3 N = normalize(fragNormal);
            if (!gl_FrontFacing) N = -N;
            vec3 light = mix(uGroundAmbient, uSkyAmbient, N.y * 0.5 + 0.5);
            vec3 L = -uSunDir;
            float ndl = max(dot(N, L), 0.0);
            light += uSunColor * ndl;
        #ifdef SPECULAR
            vec3 V = normalize(uCamPos - fragPosition);
            float shininess = exp2(10.0 * uSmoothness + 1.0);
            vec3 spec = uSunColor * (ndl > 0.0 ? pow(max(dot(N, normalize(L + V)), 0.0), shininess) : 0.0);
        #endif
            for (int i = 0; i < uLightCount; i++)
            {
                vec3 toLight = uLightPos[i].xyz - fragPosition;
                float d2 = dot(toLight, toLight);
                vec3 Li = toLight * inversesqrt(max(d2, 1e-8));
                float fall = clamp(1.0 - d2 * uLightPos[i].w, 0.0, 1.0);
                fall *= fall;
                if (uLightColor[i].w > 0.5)
                {
                    float c = dot(-Li, uLightDir[i].xyz);
                    fall *= smoothstep(uLightDir[i].w, mix(uLightDir[i].w, 1.0, 0.25), c);
                }
                float nl = max(dot(N, Li), 0.0);
                // A wrap term keeps faces turned slightly away from a lamp from going black.
                light += uLightColor[i].rgb * (fall * (nl * 0.85 + 0.15));
        #ifdef SPECULAR
                spec += uLightColor[i].rgb * (fall * (nl > 0.0 ? pow(max(dot(N, normalize(Li + V)), 0.0), shininess) : 0.0));
        #endif
            }
            vec3 color = albedo * light + uEmission;
        #ifdef SPECULAR
            color += spec * (0.04 + 0.5 * uSmoothness);
        #endif
            if (uFogDensity > 0.0)
            {
                vec3 e = fragPosition - uCamPos;
                float fog = 1.0 - exp(-dot(e, e) * uFogDensity * uFogDensity);
                color = mix(color, uFogColor, fog);
            }
            finalColor = vec4(sqrt(tonemap(color)), base.a);
        }
        """;
}
