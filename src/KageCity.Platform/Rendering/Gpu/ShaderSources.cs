namespace KageCity.Platform.Rendering.Gpu;

/// <summary>Our GLSL 330 programs: the lit surface shaders (sun, shadow map, point lights, ambient, fog) and the depth-only shadow pass.</summary>
internal static class ShaderSources
{
    public const int MaxPointLights = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        uniform float shadowNormalOffset;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColour;
        out vec4 fragShadow;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragPosition = world.xyz;
            fragNormal = normal;
            fragColour = vertexColor;
            // Pushing the lookup out along the normal keeps lit faces from shadowing themselves.
            fragShadow = lightViewProjection * vec4(world.xyz + normal * shadowNormalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit surface program for one choice of sun shadows (0 none, 1 hard, 2 soft), fog (0 none, 1 linear,
    /// 2 exponential, 3 exponential squared) and point lights. Each choice is its own program, with what it does
    /// not use left out rather than skipped at every pixel: a software renderer pays for every branch it carries.
    /// </summary>
    public static string LitFragment(int shadowMode, int fogMode, bool pointLights) =>
        $"#version 330\n#define SHADOW_MODE {shadowMode}\n#define FOG_MODE {fogMode}\n#define POINT_LIGHTS {(pointLights ? 1 : 0)}\n" + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColour;
        in vec4 fragShadow;

        uniform vec4 colDiffuse;
        uniform vec3 ambientColour;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform vec2 shadowFade;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform vec3 fogParameters;
        uniform int pointCount;
        uniform vec4 pointPositionRange[8];
        uniform vec3 pointColour[8];

        out vec4 finalColor;

        #if SHADOW_MODE > 0
        float shadowDepthTest(vec2 uv, float depth)
        {
            return depth - 0.0015 <= texture(shadowMap, uv).r ? 1.0 : 0.0;
        }

        float sunVisibility()
        {
            vec3 coords = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (coords.x <= 0.0 || coords.x >= 1.0 || coords.y <= 0.0 || coords.y >= 1.0 || coords.z >= 1.0) return 1.0;
            float visible;
        #if SHADOW_MODE == 1
            visible = shadowDepthTest(coords.xy, coords.z);
        #else
            // Four neighbouring texels blended by where the point falls between them: smooth edges for four lookups.
            vec2 texel = coords.xy / shadowTexel - 0.5;
            vec2 blend = fract(texel);
            vec2 corner = (floor(texel) + 0.5) * shadowTexel;
            float a = shadowDepthTest(corner, coords.z);
            float b = shadowDepthTest(corner + vec2(shadowTexel, 0.0), coords.z);
            float c = shadowDepthTest(corner + vec2(0.0, shadowTexel), coords.z);
            float d = shadowDepthTest(corner + vec2(shadowTexel, shadowTexel), coords.z);
            visible = mix(mix(a, b, blend.x), mix(c, d, blend.x), blend.y);
        #endif
            // Fade out towards the end of the shadow distance instead of stopping at an edge.
            float away = length(viewPosition - fragPosition);
            return mix(visible, 1.0, clamp((away - shadowFade.x) / max(shadowFade.y - shadowFade.x, 0.001), 0.0, 1.0));
        }
        #endif

        #if FOG_MODE > 0
        float fogFactor(float distance)
        {
        #if FOG_MODE == 1
            float span = fogParameters.z - fogParameters.y;
            return span > 0.000001 ? clamp((fogParameters.z - distance) / span, 0.0, 1.0) : (distance < fogParameters.z ? 1.0 : 0.0);
        #elif FOG_MODE == 2
            return clamp(exp(-fogParameters.x * distance), 0.0, 1.0);
        #else
            float d = fogParameters.x * distance;
            return clamp(exp(-d * d), 0.0, 1.0);
        #endif
        }
        #endif

        void main()
        {
            vec4 albedo = fragColour * colDiffuse;
            vec3 normal = normalize(fragNormal);
            float facing = max(dot(normal, sunDirection), 0.0);
        #if SHADOW_MODE > 0
            float visible = facing > 0.0 ? sunVisibility() : 1.0;
        #else
            float visible = 1.0;
        #endif
            // A little more ambient from the sky than from the ground gives shapes in shade some relief.
            vec3 light = ambientColour * (0.85 + 0.15 * normal.y) + sunColour * facing * visible;
        #if POINT_LIGHTS
            for (int i = 0; i < pointCount; i++) {
                vec3 toLight = pointPositionRange[i].xyz - fragPosition;
                float distance = length(toLight);
                float reach = clamp(1.0 - distance / pointPositionRange[i].w, 0.0, 1.0);
                light += pointColour[i] * reach * reach * max(dot(normal, toLight / max(distance, 0.0001)), 0.0);
            }
        #endif
            vec3 colour = albedo.rgb * light;
        #if FOG_MODE > 0
            colour = mix(fogColour, colour, fogFactor(length(viewPosition - fragPosition)));
        #endif
            finalColor = vec4(colour, albedo.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
