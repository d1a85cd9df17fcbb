/*
 * Holds the GLSL text of three shader pairs (mesh, batch and sky), put together by joining
 * strings. BendFunction is pasted into the mesh vertex shader and FogFunction into the mesh and
 * batch fragment shaders, so a change to either reaches its users at once. GLSL wants the version
 * line ahead of everything else, so it and the defines come first and neither shared function
 * carries one. Each vertex shader hands its values on through out variables whose names and types
 * must match the in variables of its fragment shader. Uniforms such as cameraPos, declared in both
 * mesh stages, are one value in the linked program and must keep the same type.
 */
namespace Overtake.Engine.Rendering.Backend;

/// <summary>
/// The built-in shaders (GLSL 330, kept cheap for software GL). Mesh shaders take matrices in row-vector
/// form (<c>v * M</c>), exactly as System.Numerics builds them; the batch shaders (sky, particles, lines)
/// take raylib's column-vector mvp.
/// </summary>
internal static class ShaderSource
{
    /// <summary>The curved-world bend; <see cref="CurvedWorldBend"/> is its CPU twin and must give the same numbers.</summary>
    public const string BendFunction = """
        uniform vec4 _Curvature;
        uniform float _Distance;
        uniform int _UseCurved;
        uniform int curved;
        uniform vec3 cameraPos;
        vec3 bendWorld(vec3 w)
        {
            if (_UseCurved > 0 && curved > 0)
            {
                float d = abs(w.z - cameraPos.z) - _Distance;
                if (d > 0.0)
                {
                    w.x += _Curvature.x * d * d;
                    w.y += _Curvature.y * d * d;
                }
            }
            return w;
        }
        """;

    /// <summary>
    /// Gives the fog share from 0 (clear) to 1 (all fog) by mode: 1 rises linearly from fogParams.x
    /// to fogParams.y, 2 is exponential and 3 exponential squared with density fogParams.z; other
    /// modes give 0, so the colour stays as it is. With a range of 50 to 250, depth 100 gives 0.25.
    /// With density 0.01, depth 50 gives about 0.39 in mode 2 and 0.22 in mode 3. The max keeps an
    /// empty range from dividing by zero.
    /// </summary>
    const string FogFunction = """
        uniform int fogMode;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        float fogAmount(float depth)
        {
            float f = 0.0;
            if (fogMode == 1) f = clamp((depth - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) f = 1.0 - exp(-fogParams.z * depth);
            else if (fogMode == 3) { float k = fogParams.z * depth; f = 1.0 - exp(-k * k); }
            return f;
        }
        vec3 applyFog(vec3 c, float depth) { return mix(c, fogColor, fogAmount(depth)); }
        """;

    /// <summary>
    /// The mesh vertex shader; the instanced variant takes each copy's model matrix from attributes 4 to 7
    /// (the System.Numerics matrix's rows, so it arrives transposed and multiplies from the left).
    /// </summary>
    public static string MeshVertex(bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED 1\n" : "") + BendFunction + """

        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 4) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 uvTransform;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
        #ifdef INSTANCED
            vec3 w = bendWorld((instanceTransform * vec4(vertexPosition, 1.0)).xyz);
            fragNormal = mat3(instanceTransform) * vertexNormal;
        #else
            vec3 w = bendWorld((vec4(vertexPosition, 1.0) * matModel).xyz);
            fragNormal = (vec4(vertexNormal, 0.0) * matNormal).xyz;
        #endif
            fragPos = w;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            vec4 v = vec4(w, 1.0) * matView;
            fragDepth = -v.z;
            gl_Position = v * matProjection;
        }
        """;

    /// <summary>
    /// Without LIT the colour is just texture, tint and vertex colour plus emission. With it,
    /// normals are turned towards the viewer on back faces and then multiplied by faceSign. Point
    /// light falloff is the square of 1 - k * k, so half the range in lightPos.w leaves 0.5625. A
    /// cosine is at least -1, so lightColor.w of -1.5 or less marks a light without a cone;
    /// otherwise it is the outer cosine and lightDir.w the inner one. lightCount must not exceed 8,
    /// the size of the arrays. Emission is added after lighting but before fog.
    /// </summary>
    public static string MeshFragment(bool lit) => "#version 330\n" + (lit ? "#define LIT 1\n" : "") + FogFunction + """

        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float smoothness;
        uniform int opaque;
        uniform float faceSign;
        uniform vec3 cameraPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int lightCount;
        uniform vec4 lightPos[8];
        uniform vec4 lightColor[8];
        uniform vec4 lightDir[8];
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 c = albedo.rgb;
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            n *= faceSign;
            vec3 l = -sunDir;
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(dot(n, l), 0.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPos[i].xyz - fragPos;
                float dist = length(d);
                vec3 ld = d / max(dist, 0.0001);
                float k = dist / lightPos[i].w;
                float att = clamp(1.0 - k * k, 0.0, 1.0);
                att *= att;
                if (lightColor[i].w > -1.5) att *= smoothstep(lightColor[i].w, lightDir[i].w, dot(-ld, lightDir[i].xyz));
                light += lightColor[i].rgb * att * max(dot(n, ld), 0.0);
            }
            c *= light;
            if (smoothness > 0.0)
            {
                vec3 h = normalize(l + normalize(cameraPos - fragPos));
                c += sunColor * pow(max(dot(n, h), 0.0), mix(8.0, 160.0, smoothness)) * smoothness;
            }
        #endif
            c += emission;
            finalColor = vec4(applyFog(c, fragDepth), opaque > 0 ? 1.0 : albedo.a);
        }
        """;

    /// <summary>Particles and lines: world-space quads through the draw batch (bent on the CPU).</summary>
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    /// <summary>
    /// Fog changes only the colour here; alpha passes through, so the shape of a particle stays the
    /// same at any depth. The additive branch calls fogAmount directly because mixing in fogColor
    /// would add the fog's light once more on top of the scene: with fog at 0.25, a channel of 0.8
    /// becomes 0.6. fragDepth is clip w from BatchVertex, which under a perspective mvp is the
    /// depth in front of the camera, as in the mesh shaders.
    /// </summary>
    public const string BatchFragment = "#version 330\n" + FogFunction + """

        in vec2 fragUv;
        in vec4 fragColor;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int additive;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUv) * fragColor * colDiffuse;
            // Added light fades towards nothing in fog; blended colour fades towards the fog colour.
            if (additive > 0) finalColor = vec4(c.rgb * (1.0 - fogAmount(fragDepth)), c.a);
            else finalColor = vec4(applyFog(c.rgb, fragDepth), c.a);
        }
        """;

    /// <summary>The sky: a full-screen quad whose pixels look up their view direction.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            // Just in front of the far plane: drawn after the opaque pass, only where nothing else is.
            gl_Position = vec4(vertexPosition.xy, 0.999998, 1.0);
        }
        """;

    /// <summary>
    /// Rebuilds the view ray from the camera axes: at ndc.x = 1 it leans by tanHalf.x along
    /// camRight, so tanHalf must hold the tangents of the half angles across and up. Both gradient
    /// halves start at skyHorizon, so no seam shows at h = 0, and -h keeps the base of pow from
    /// being negative. s is the cosine of the angle to the sun, as sunDir points away from it. The
    /// disc is full within 70% of the angular radius sunColorSize.w (radians) and fades out at the
    /// radius, with a wide glow added.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec4 sunColorSize;
        uniform vec3 sunDir;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
            float h = d.y;
            vec3 c = h >= 0.0 ? mix(skyHorizon, skyTop, pow(h, 0.6)) : mix(skyHorizon, skyBottom, pow(-h, 0.4));
            float s = dot(d, -sunDir);
            float size = sunColorSize.w;
            c += sunColorSize.rgb * (smoothstep(cos(size), cos(size * 0.7), s) + pow(max(s, 0.0), 48.0) * 0.35);
            finalColor = vec4(c, 1.0);
        }
        """;
}
