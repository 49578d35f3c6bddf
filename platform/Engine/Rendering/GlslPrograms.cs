/*
 * Holds the GLSL source of two shader programs as constants, with the numbers that C# code must
 * share with that source. Each vertex text pairs with the fragment text of the same prefix: its
 * outputs reach the fragment stage by name, so an output and its matching input have to change
 * together. The kind constants are repeated as bare digits in the fragment texts, which are plain
 * strings, so renumbering a constant without editing its comparison selects the wrong branch. The
 * same holds for the instance layout: nine attribute slots from 7 to 15 carry 16 + 9 + 4 + 4 = 33
 * floats per instance, in the order the mesh vertex text declares them.
 */
namespace Engine.Rendering;

/// <summary>
/// The GLSL programs the window draws the world with: one for meshes (unlit, lit, silhouette, additive, the
/// projected shadow; dissolve, hit flash, alpha and fog in all of them) and one for full-screen passes and immediate
/// quads (copy, fade, grey, radial blur, waves, ring wave, four-tap blur, blur mix, bloom, shadow tone). A uniform
/// "kind" picks the variant, so a frame switches programs at most twice.
/// </summary>
internal static class GlslPrograms
{
    /// <summary>Mesh variants (the "kind" uniform of <see cref="MeshFragment"/>).</summary>
    public const int MeshUnlit = 0, MeshLit = 1, MeshSilhouette = 2, MeshAdditive = 3, MeshProjectedShadow = 4;

    /// <summary>Full-screen variants (the "kind" uniform of <see cref="ScreenFragment"/>).</summary>
    public const int ScreenCopy = 0, ScreenFade = 1, ScreenGray = 2, ScreenRadialBlur = 3, ScreenWaves = 4, ScreenWaves2 = 5,
        ScreenFourTap = 6, ScreenBlurFinal = 7, ScreenBloomBright = 8, ScreenBloomAdd = 9, ScreenShadowTone = 10;

    /// <summary>
    /// First vertex attribute of the per-instance data of an instanced draw: the model matrix's four columns, the
    /// normal matrix's three, the main texture's scale and offset, and the tint (<see cref="InstanceFloats"/> floats).
    /// </summary>
    public const int InstanceAttribute = 7;

    /// <summary>Floats of one instance's data.</summary>
    public const int InstanceFloats = 16 + 9 + 4 + 4;

    /// <summary>
    /// Positions go to world space once, and clip position, fog depth and projector coordinates all
    /// derive from that point, so viewProjection and matView must describe the same camera. The
    /// view looks down negative z, hence the minus sign: a point at view z -10 gets depth 10. The
    /// main texture's scale is applied before its offset: uv (0.5, 0.5) with mainST (2, 2, 0.25, 0)
    /// gives (1.25, 1). The raw uv is passed on too, because the overlay applies its own scale and
    /// offset. Attributes without a layout location must be bound by name, clear of slots 7 to 15.
    /// </summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        layout(location = 7) in vec4 instanceModel0;
        layout(location = 8) in vec4 instanceModel1;
        layout(location = 9) in vec4 instanceModel2;
        layout(location = 10) in vec4 instanceModel3;
        layout(location = 11) in vec3 instanceNormal0;
        layout(location = 12) in vec3 instanceNormal1;
        layout(location = 13) in vec3 instanceNormal2;
        layout(location = 14) in vec4 instanceST;
        layout(location = 15) in vec4 instanceTint;
        uniform int instanced;
        uniform mat4 viewProjection;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 projector;
        uniform vec4 mainST;
        uniform vec4 tint;
        out vec2 fragUv;
        out vec2 fragUv2;
        out vec2 fragUvRaw;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragDepth;
        out vec4 fragProjected;
        flat out vec4 fragTint;
        void main()
        {
            // One draw of its own takes its place, texture offset and tint from uniforms; an instanced draw from
            // each instance's attributes.
            mat4 model = matModel;
            mat3 normalMatrix = mat3(matNormal);
            vec4 st = mainST;
            fragTint = tint;
            if (instanced == 1)
            {
                model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
                normalMatrix = mat3(instanceNormal0, instanceNormal1, instanceNormal2);
                st = instanceST;
                fragTint = instanceTint;
            }
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragUv = vertexTexCoord * st.xy + st.zw;
            fragUv2 = vertexTexCoord2;
            fragUvRaw = vertexTexCoord;
            fragNormal = normalMatrix * vertexNormal;
            fragColor = vertexColor;
            fragDepth = -(matView * world).z;
            fragProjected = projector * world;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Kind 4 returns early, so dissolve, flash, alpha and fog never touch the projected shadow.
    /// For the other kinds order matters: flash and highlight are added after lighting so that
    /// shade cannot dim them, and fog comes last to cover everything. Additive fades to black,
    /// since adding black changes nothing. With amount 0.5, noise 0.45 is discarded, 0.53 gets the
    /// rim and 0.6 stays; amount 0 skips the step, rim included. Linear fog from 10 to 30 gives
    /// 0.25 at depth 15, and the 0.0001 floor avoids dividing by zero when both ends coincide.
    /// Neutral values are white for backColor and 1 for alpha; zero blackens or hides the mesh.
    /// </summary>
    public const string MeshFragment = """
        #version 330
        in vec2 fragUv;
        in vec2 fragUv2;
        in vec2 fragUvRaw;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragDepth;
        in vec4 fragProjected;
        flat in vec4 fragTint;
        uniform sampler2D mainTex;
        uniform sampler2D shadowTex;
        uniform sampler2D falloffTex;
        uniform sampler2D tingTex;
        uniform sampler2D normalMap;
        uniform int useTing;
        uniform int useNormalMap;
        uniform vec4 tingST;
        uniform vec4 backColor;
        uniform vec4 synColor;
        uniform vec4 laiColor;
        uniform int kind;
        uniform float alpha;
        uniform vec4 hitColor;
        uniform float amount;
        uniform vec3 lightDir;
        uniform vec4 lightColor;
        uniform vec4 ambient;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            float a = fract(sin(dot(i, vec2(127.1, 311.7))) * 43758.5453);
            float b = fract(sin(dot(i + vec2(1.0, 0.0), vec2(127.1, 311.7))) * 43758.5453);
            float c = fract(sin(dot(i + vec2(0.0, 1.0), vec2(127.1, 311.7))) * 43758.5453);
            float d = fract(sin(dot(i + vec2(1.0, 1.0), vec2(127.1, 311.7))) * 43758.5453);
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }

        float fogAmount()
        {
            int mode = int(fogParams.x);
            if (mode == 1)
                return clamp((fragDepth - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
            if (mode == 2)
                return clamp(1.0 - exp(-fogParams.y * fragDepth), 0.0, 1.0);
            if (mode == 3)
                return clamp(1.0 - exp(-(fogParams.y * fragDepth) * (fogParams.y * fragDepth)), 0.0, 1.0);
            return 0.0;
        }

        void main()
        {
            if (kind == 4)
            {
                // The projected shadow: projector space 0..1 in x, y and depth; outside it nothing changes.
                vec2 p = fragProjected.xy / fragProjected.w;
                float depth = fragProjected.z;
                if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || depth < 0.0 || depth > 1.0)
                    discard;
                vec4 s = texture(shadowTex, p);
                float shade = dot(s.rgb, vec3(0.299, 0.587, 0.114));
                float fall = texture(falloffTex, vec2(depth, 0.5)).a;
                shade = mix(1.0, shade, fall * fragTint.a);
                finalColor = vec4(shade, shade, shade, 1.0);
                return;
            }
            vec4 c = texture(mainTex, fragUv) * fragTint * fragColor;
            if (kind == 2)
                c = vec4(fragTint.rgb, fragTint.a * fragColor.a);
            if (amount > 0.0)
            {
                // Dissolve: parts whose noise is under the amount are gone, with a hot rim just above it.
                float n = noise(fragUv * 12.0) * 0.7 + noise(fragUv * 31.0) * 0.3;
                if (n < amount)
                    discard;
                if (n < amount + 0.06)
                    c.rgb = mix(c.rgb, vec3(1.0, 0.55, 0.1), 0.8);
            }
            // Table pieces: "_BackColor" tints, "_LaiColor" (the wild-tile glow) mixes in by its alpha, the
            // "_TingTex" overlay lies over the face by its alpha (its own scale and offset on the unshifted uv).
            c.rgb *= backColor.rgb;
            c.rgb = mix(c.rgb, laiColor.rgb, laiColor.a * 0.6);
            if (useTing == 1)
            {
                vec4 t = texture(tingTex, fragUvRaw * tingST.xy + tingST.zw);
                c.rgb = mix(c.rgb, t.rgb, t.a);
            }
            if (kind == 1)
            {
                vec3 n = normalize(fragNormal);
                if (useNormalMap == 1)
                {
                    // The normal map's tilt, taken about the surface normal: enough to shade the face's relief.
                    vec3 bump = texture(normalMap, fragUv).xyz * 2.0 - 1.0;
                    n = normalize(n + vec3(bump.x, bump.y, 0.0) * 0.5);
                }
                float lambert = max(dot(n, -normalize(lightDir)), 0.0);
                c.rgb *= ambient.rgb + lightColor.rgb * lambert;
            }
            c.rgb += hitColor.rgb * hitColor.a;
            // "_SynColor": the selection highlight, added by its alpha.
            c.rgb += synColor.rgb * synColor.a;
            c.a *= alpha;
            float f = fogAmount();
            c.rgb = mix(c.rgb, kind == 3 ? vec3(0.0) : fogColor.rgb, f);
            finalColor = c;
        }
        """;

    /// <summary>
    /// Maps the unit square straight to clip space without any matrix: x or y of 0 becomes -1, 0.25
    /// becomes -0.5 and 1 becomes 1, so (0, 0) is the bottom left corner and anything outside 0 to
    /// 1 is clipped. Coordinates measured from the top must be flipped before they get here. The z
    /// of a vertex is dropped and depth is fixed at 0, so z cannot order overlapping shapes; that
    /// is left to draw order. The vertex colour multiplies the result in the fragment stage, so a
    /// full-screen pass has to supply white vertices to keep the picture's colours unchanged.
    /// </summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Kind 0 matches no branch and falls through as a copy times tint and vertex colour; kind 10
    /// outputs the tint alone. The meaning of p0 to p2 depends on the kind, so they must be set
    /// again when it changes. Radial blur averages ten samples from the pixel towards p0.xy, the
    /// last 9% of the way when p0.z is 1. Taps are scaled by texel.xy, which must be one over the
    /// picture size for pixel offsets; tapCount may not exceed 4. For the ring wave, p1.x = 1 and
    /// p0.w = 1 put the front at 0.35 with width 0.1, so distance 0.40 gets half strength. At
    /// distance 0 the offset is skipped, because normalizing a zero vector is undefined.
    /// </summary>
    public const string ScreenFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D mainTex;
        uniform sampler2D srcTex;
        uniform sampler2D maskTex;
        uniform int kind;
        uniform vec4 tint;
        uniform vec4 texel;
        uniform vec4 p0;
        uniform vec4 p1;
        uniform vec4 p2;
        uniform vec2 taps[4];
        uniform int tapCount;
        uniform float time;
        out vec4 finalColor;

        vec4 fourTap()
        {
            vec4 sum = vec4(0.0);
            for (int i = 0; i < tapCount; i++)
                sum += texture(mainTex, fragUv + taps[i] * texel.xy);
            return sum / float(max(tapCount, 1));
        }

        void main()
        {
            vec4 c = texture(mainTex, fragUv);
            if (kind == 1)
                c.rgb *= clamp(p0.x, 0.0, 1.0);
            else if (kind == 2)
                c.rgb = vec3(dot(c.rgb, vec3(0.299, 0.587, 0.114)));
            else if (kind == 3)
            {
                vec2 dir = vec2(p0.x, p0.y) - fragUv;
                vec4 sum = vec4(0.0);
                for (int i = 0; i < 10; i++)
                    sum += texture(mainTex, fragUv + dir * (float(i) / 10.0) * 0.1 * p0.z);
                c = sum / 10.0;
            }
            else if (kind == 4)
            {
                vec2 uv = fragUv + vec2(sin(fragUv.y * 20.0 + time * p0.x), cos(fragUv.x * 20.0 + time * p0.x)) * p0.y * 0.1;
                c = texture(mainTex, uv);
            }
            else if (kind == 5)
            {
                vec2 d = fragUv - p2.xy;
                d.x *= texel.z / max(texel.w, 1.0);
                float dis = length(d);
                // The ring front moves out by a third of the screen per unit of "_curWaveDis".
                float ring = p1.x * 0.35;
                float width = p0.w * 0.1;
                float k = clamp(1.0 - abs(dis - ring) / max(width, 0.0001), 0.0, 1.0);
                vec2 offset = dis > 0.0 ? normalize(d) * sin(dis * p0.x + time * p0.y) * 0.01 * k * p0.z / 5.0 : vec2(0.0);
                c = texture(mainTex, fragUv + offset);
            }
            else if (kind == 6)
                c = fourTap();
            else if (kind == 7)
            {
                vec4 blurred = texture(srcTex, fragUv);
                float m = texture(maskTex, fragUv).r;
                c = mix(c, blurred, m);
            }
            else if (kind == 8)
                c = vec4(max(c.rgb - vec3(p0.z), vec3(0.0)) * p0.w, c.a);
            else if (kind == 9)
                c = c + texture(srcTex, fragUv) * p0.w;
            else if (kind == 10)
            {
                finalColor = tint;
                return;
            }
            finalColor = c * tint * fragColor;
        }
        """;
}
