namespace TransitDrive.Engine.Desktop;

/// <summary>GLSL sources (OpenGL 3.3) for the renderers.</summary>
internal static class Shaders
{
    /// <summary>
    /// The lit vertex shader. Untextured draws (most of the town) leave out the texture
    /// coordinates, so a software rasteriser has fewer values to set up and interpolate; see
    /// <see cref="LitFragment"/> for the other builds, which both shaders take alike.
    /// </summary>
    public static string LitVertex(bool textured, bool faceted = false, bool vertexFog = false, bool pointLights = false) =>
        Variant(LitVertexSource, textured, faceted, vertexFog, pointLights);

    /// <summary>
    /// The lit fragment shader; only the variant for see-through pictures discards clear texels,
    /// and only the one for scenes with point lights has their loop: software GL runs a loop's
    /// bookkeeping for every fragment even when it never goes round.
    /// </summary>
    /// <remarks>
    /// <paramref name="faceted"/>: for meshes whose triangles each have one normal (boxes, planes)
    /// and no point lights, where the light is the same all over a triangle: the vertex shader
    /// works it out once, so the fragments only look it up. <paramref name="vertexFog"/>: for
    /// triangles small enough that the fog, worked out at their corners and blended between them,
    /// stays within a level of the exact one (<see cref="Renderer3D.VertexFogSpan"/>).
    /// </remarks>
    public static string LitFragment(bool discardClear, bool textured = true, bool pointLights = false, bool faceted = false,
        bool vertexFog = false) =>
        Variant(discardClear ? LitFragmentCutout : LitFragmentCutout.Replace(DiscardLine, ""), textured, faceted, vertexFog, pointLights);

    private static string Variant(string source, bool textured, bool faceted, bool vertexFog, bool pointLights)
    {
        if (pointLights) source = Define(source, "POINT_LIGHTS");
        else if (faceted) source = Define(source, "FACETED");
        if (vertexFog) source = Define(source, "VERTEX_FOG");
        return textured ? Define(source, "TEXTURED") : source;
    }

    /// <summary>
    /// GLSL wants the version line before anything else, so the symbol goes directly under it. The
    /// match includes a bare line feed: with other line endings the source would come back
    /// unchanged and the symbol undefined.
    /// </summary>
    private static string Define(string source, string name) => source.Replace("#version 330\n", $"#version 330\n#define {name}\n");

    private const string LitVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        // White unless the mesh has colours: merged meshes carry their materials' colours here.
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        // xy: scale, zw: offset, applied with v pointing up as scene data expects.
        uniform vec4 uvTransform;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        #ifdef FACETED
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        #else
        out vec3 fragNormal;
        #endif
        #ifdef POINT_LIGHTS
        out vec3 fragPosition;
        #endif
        #ifdef VERTEX_FOG
        uniform float fogDensity;
        out float fragFog;
        #else
        out vec3 fragToEye;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        // One colour a shape (a merged triangle never spans two), so it need not be interpolated;
        // times the material's, one of which is white (merged meshes carry theirs in the vertices).
        flat out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor * colDiffuse;
        #ifdef TEXTURED
            vec2 uv = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y) * uvTransform.xy + uvTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
        #endif
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifdef FACETED
            // The provoking vertex's light, in its colour: every vertex of a faceted triangle has the same normal.
            fragColor.rgb *= mix(ambient + lightColor * max(dot(normal, -lightDir), 0.0), vec3(1.0), step(0.5, unlit));
        #else
            fragNormal = normal;
        #endif
        #ifdef POINT_LIGHTS
            fragPosition = position;
        #endif
            vec3 toEye = viewPos - position;
        #ifdef VERTEX_FOG
            // exp(-(density * distance)^2) without the square root.
            fragFog = exp(-(fogDensity * fogDensity) * dot(toEye, toEye));
        #else
            fragToEye = toEye;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Has to equal the statement in LitFragmentCutout character for character, since LitFragment
    /// finds it by text.
    /// </summary>
    private const string DiscardLine = "if (base.a < 0.01) discard;";

    private const string LitFragmentCutout = """
        #version 330
        #ifndef FACETED
        in vec3 fragNormal;
        #endif
        #ifdef POINT_LIGHTS
        in vec3 fragPosition;
        #endif
        #ifdef VERTEX_FOG
        in float fragFog;
        #else
        in vec3 fragToEye;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        #endif
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int pointCount;
        uniform vec4 pointPosRange[4];
        uniform vec3 pointColor[4];
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
        #else
            // What sampling the white texture would give.
            vec4 base = fragColor;
        #endif
            if (base.a < 0.01) discard;
            // No branches on unlit or fog: software GL pays for a branch's masks on every fragment,
            // and mixing by 1 (unlit, or fog density 0) gives the other side exactly.
        #ifdef FACETED
            vec3 rgb = base.rgb;
        #else
            vec3 n = normalize(fragNormal);
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
        #ifdef POINT_LIGHTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosRange[i].xyz - fragPosition;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointPosRange[i].w, 0.0, 1.0);
                light += pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
            }
        #endif
            vec3 rgb = base.rgb * mix(light, vec3(1.0), step(0.5, unlit));
        #endif
        #ifdef VERTEX_FOG
            float fog = fragFog;
        #else
            // exp(-(density * distance)^2) without the square root.
            float fog = exp(-(fogDensity * fogDensity) * dot(fragToEye, fragToEye));
        #endif
            rgb = mix(fogColor, rgb, fog);
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>Masks 2D drawing to a rounded rectangle given in top-left screen pixels.</summary>
    public const string RoundedMaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 maskRect;
        uniform float maskRadius;
        uniform float screenHeight;
        out vec4 finalColor;
        void main()
        {
            vec2 p = vec2(gl_FragCoord.x, screenHeight - gl_FragCoord.y);
            vec2 halfSize = maskRect.zw * 0.5;
            vec2 q = abs(p - (maskRect.xy + halfSize)) - (halfSize - vec2(maskRadius));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - maskRadius;
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb, c.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;
}
