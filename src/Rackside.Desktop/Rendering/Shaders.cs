namespace Rackside.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the world pass. One lit program does meshes, outlines and flat colour.</summary>
internal static class Shaders
{
    public const int MaxLights = 8;

    public static string LitVertex => LitVertexFor(0, false);

    /// <summary>
    /// The vertex stage. With <paramref name="vertexLight"/> it hands the fragments a lamp light to interpolate: the
    /// surface's baked light (the tangent slot, zero on meshes without it) plus the given number of lamps summed per vertex.
    /// </summary>
    public static string LitVertexFor(int vertexLamps, bool vertexLight) =>
        "#version 330\n#define VLAMPS " + Math.Clamp(vertexLamps, 0, MaxLights) + "\n" + (vertexLight ? "#define VERTEX_LIGHT 1\n" : "") + LampFunction + LitVertexBody;

    /// <summary>The vertex stage of far small things: their lamps' light comes per instance (summed at the object's centre).</summary>
    public static string InstanceLitVertex => "#version 330\n#define VLAMPS 0\n#define VERTEX_LIGHT 1\n#define INSTANCE_LAMP 1\n" + LampFunction + LitVertexBody;

    /// <summary>The vertex stage of surfaces whose lamp light is a texture: it hands on the texture's coordinates.</summary>
    public static string LightTextureVertex => "#version 330\n#define VLAMPS 0\n" + LightTextureDefine + LampFunction + LitVertexBody;

    /// <summary>The fragment stage of those surfaces: no lamp loop, one filtered read of the light texture.</summary>
    public static string LightTextureFragment(bool fog, bool textured = true) =>
        "#version 330\n#define LAMPS 0\n" + LightTextureDefine + (fog ? "#define FOG 1\n" : "") + (textured ? "" : NoTexture) + LampFunction + LitFragmentBody;

    private const string LightTextureDefine = "#define LIGHT_TEXTURE 1\n";

    /// <summary>The texture unit the light texture is read from (the material's picture is on unit 0).</summary>
    public const int LightTextureUnit = 1;

    /// <summary>Where the instance lamp light (colour, then direction) is read: the two attributes from here.</summary>
    public const int InstanceLampLocation = 14;

    /// <summary>Where every program reads the instance matrix: fixed, so a mesh's vertex array never has it over another attribute.</summary>
    public const int InstanceLocation = 10;

    /// <summary>One lamp's falloff and spot cone at a point, and the direction to it: the same per vertex and per pixel.</summary>
    private const string LampFunction = """
        float lampFall(vec3 pos, vec4 lp, vec4 lc, vec4 ld, out vec3 Li)
        {
            vec3 toLight = lp.xyz - pos;
            float d2 = dot(toLight, toLight);
            Li = toLight * inversesqrt(max(d2, 1e-8));
            float fall = clamp(1.0 - d2 * lp.w, 0.0, 1.0);
            fall *= fall;
            // Spots narrow the pool to their cone; a point lamp (w 0) takes the cone factor as 1.
            float cone = smoothstep(ld.w, mix(ld.w, 1.0, 0.25), dot(-Li, ld.xyz));
            return fall * mix(1.0, cone, lc.w);
        }

        """;

    /// <summary>
    /// The lit fragment stage for meshes small beside a lamp's reach (garments, people, shoes, fittings): the lamps
    /// come summed per vertex, which over a shirt's few dozen centimetres is indistinguishable from per pixel and
    /// spares the software rasteriser the lamp loop for every one of its heavily overlapping pixels.
    /// </summary>
    public static string VertexLitFragment(bool fog, bool textured = true) =>
        "#version 330\n#define LAMPS 0\n#define VERTEX_LAMPS 1\n" + (fog ? "#define FOG 1\n" : "") + (textured ? "" : NoTexture) + LampFunction + LitFragmentBody;

    // Materials without a picture skip the texture read: on a software rasteriser it is a good share of a cheap pixel.
    private const string NoTexture = "#define NO_TEXTURE 1\n";

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        #ifdef LIGHT_TEXTURE
        in vec2 vertexTexCoord2;    // the vertex's place in the surface's light texture
        out vec2 fragLightUv;
        #endif

        uniform mat4 mvp;
        uniform vec3 uCamPos;
        uniform float uOutline;
        uniform int uHand;
        #ifdef INSTANCE_LAMP
        layout(location = 14) in vec4 instanceLamp;      // the lamps' summed light at the object (linear rgb, per unit of uBakeScale)
        layout(location = 15) in vec4 instanceLampDir;   // mean direction to them; w: the even share
        #endif
        #ifdef VERTEX_LIGHT
        in vec4 vertexTangent;      // baked lamp light of big still surfaces (linear rgb, per unit of uBakeScale)
        uniform float uBakeScale;
        out vec3 fragLamp;
        #endif
        #if VLAMPS > 0
        uniform vec4 uLightPos[VLAMPS];
        uniform vec4 uLightColor[VLAMPS];
        uniform vec4 uLightDir[VLAMPS];
        #endif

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
        #ifdef LIGHT_TEXTURE
            fragLightUv = vertexTexCoord2;
        #endif
            gl_Position = mvp * world;
            // Held objects only get the depth buffer's front sliver, in case it could not be cleared.
            if (uHand == 1) gl_Position.z = (gl_Position.z / gl_Position.w * 0.002 - 0.998) * gl_Position.w;
        #ifdef VERTEX_LIGHT
            vec3 lamp = vertexTangent.rgb * uBakeScale;
        #if VLAMPS > 0
            // The same falloff, cone and wrap as the per-pixel loop.
            for (int i = 0; i < VLAMPS; i++)
            {
                vec3 Li;
                float fall = lampFall(world.xyz, uLightPos[i], uLightColor[i], uLightDir[i], Li);
                float nl = max(dot(n, Li), 0.0);
                lamp += uLightColor[i].rgb * (fall * (nl * 0.85 + 0.15));
            }
        #endif
        #ifdef INSTANCE_LAMP
            lamp += instanceLamp.rgb * uBakeScale * (0.15 + 0.85 * (max(dot(n, instanceLampDir.xyz), 0.0) + instanceLampDir.w));
        #endif
            fragLamp = lamp;
        #endif
        }
        """;

    /// <summary>
    /// Shading in linear light: base colours are decoded from sRGB (approximated as gamma 2), lit by a sky/ground hemisphere, the sun and
    /// only the lamps whose range reaches the batch (chosen on the CPU), then exposed, tone mapped (ACES fit) and
    /// encoded back to sRGB. The lamp count, specular and fog are compiled into each variant rather than tested at
    /// run time: a software rasteriser runs both sides of every branch for each pixel, so a uniform-driven branch or
    /// loop costs as much as the work it would skip.
    /// </summary>
    public static string LitFragment(bool specular, int lamps, bool fog, bool textured = true) =>
        "#version 330\n#define LAMPS " + Math.Clamp(lamps, 0, MaxLights) + "\n" + (specular ? "#define SPECULAR 1\n" : "") + (fog ? "#define FOG 1\n" : "")
        + (textured ? "" : NoTexture) + LampFunction + LitFragmentBody;

    /// <summary>Unlit surfaces keep their colours as given (signs, screens), plus their emission.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform vec2 uTexScale;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * uTexScale) * uColor * fragColor;
            finalColor = vec4(base.rgb + uEmission, base.a);
        }
        """;

    /// <summary>One flat colour: outlines and the depth pre-pass.</summary>
    public const string FlatFragment = """
        #version 330
        uniform vec4 uColor;
        out vec4 finalColor;
        void main() { finalColor = uColor; }
        """;

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifdef VERTEX_LAMPS
        in vec3 fragLamp;
        #endif
        #ifdef LIGHT_TEXTURE
        in vec2 fragLightUv;
        uniform sampler2D uLightTexture; // the square root of the lamps' light, per unit of uBakeScale
        uniform float uBakeScale;
        #endif

        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec3 uEmission;     // linear
        uniform float uSmoothness;
        uniform vec2 uTexScale;

        uniform vec3 uCamPos;
        uniform vec3 uSkyAmbient;   // linear, light from above
        uniform vec3 uGroundAmbient;// linear, light bounced up from the floor
        uniform vec3 uSunDir;       // direction the sunlight travels
        uniform vec3 uSunColor;     // linear
        #if LAMPS > 0
        uniform vec4 uLightPos[LAMPS];   // xyz position, w 1/range^2
        uniform vec4 uLightColor[LAMPS]; // linear rgb times intensity, w: 0 point, 1 spot
        uniform vec4 uLightDir[LAMPS];   // xyz spot direction, w cos of the half angle
        #endif
        #ifdef FOG
        uniform vec3 uFogColor;     // linear
        uniform float uFogDensity;
        #endif
        uniform float uExposure;

        out vec4 finalColor;

        vec3 tonemap(vec3 x)
        {
            x *= uExposure;
            return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
        }

        void main()
        {
        #ifdef NO_TEXTURE
            vec4 base = uColor * fragColor;
        #else
            vec4 base = texture(texture0, fragTexCoord * uTexScale) * uColor * fragColor;
        #endif
            // Gamma 2 instead of 2.2 both ways: a multiply and a square root instead of two pow() per pixel.
            vec3 albedo = base.rgb * base.rgb;
            vec3 N = normalize(fragNormal);
            N = gl_FrontFacing ? N : -N;
            vec3 light = mix(uGroundAmbient, uSkyAmbient, N.y * 0.5 + 0.5);
            vec3 L = -uSunDir;
            float ndl = max(dot(N, L), 0.0);
            light += uSunColor * ndl;
        #ifdef SPECULAR
            vec3 V = normalize(uCamPos - fragPosition);
            float shininess = exp2(10.0 * uSmoothness + 1.0);
            vec3 spec = uSunColor * (ndl > 0.0 ? pow(max(dot(N, normalize(L + V)), 0.0), shininess) : 0.0);
        #endif
        #if LAMPS > 0
            for (int i = 0; i < LAMPS; i++)
            {
                vec3 Li;
                float fall = lampFall(fragPosition, uLightPos[i], uLightColor[i], uLightDir[i], Li);
                float nl = max(dot(N, Li), 0.0);
                // A wrap term keeps faces turned slightly away from a lamp from going black.
                light += uLightColor[i].rgb * (fall * (nl * 0.85 + 0.15));
        #ifdef SPECULAR
                spec += uLightColor[i].rgb * (fall * (nl > 0.0 ? pow(max(dot(N, normalize(Li + V)), 0.0), shininess) : 0.0));
        #endif
            }
        #endif
        #ifdef VERTEX_LAMPS
            light += fragLamp;
        #endif
        #ifdef LIGHT_TEXTURE
            vec3 lt = texture(uLightTexture, fragLightUv).rgb;
            light += lt * lt * uBakeScale;
        #endif
            vec3 color = albedo * light + uEmission;
        #ifdef SPECULAR
            color += spec * (0.04 + 0.5 * uSmoothness);
        #endif
        #ifdef FOG
            vec3 e = fragPosition - uCamPos;
            float fog = 1.0 - exp(-dot(e, e) * uFogDensity * uFogDensity);
            color = mix(color, uFogColor, fog);
        #endif
            finalColor = vec4(sqrt(tonemap(color)), base.a);
        }
        """;
}
