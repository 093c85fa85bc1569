using Raylib_cs;
using Slashline.Desktop.Rendering;

namespace Slashline.Desktop.UI;

/// <summary>
/// The one program every UI quad is drawn with: texture times vertex colour, times the coverage of up
/// to three rounded-rectangle clips (an image's own rounded corners and the masks above it). Each clip
/// maps the fragment's pixel position back into the clipping element's own plane with a 3 x 3 matrix,
/// so clips follow rotated, scaled and perspective (world-space) canvases, antialiased over one pixel.
/// </summary>
internal sealed class UiShader
{
    public const int MaxClips = 3;

    public UiShader(ShaderLibrary library)
    {
        Gpu = library.Register("UI", Vertex, Fragment);
        M0 = Gpu.Loc("u_m0");
        M1 = Gpu.Loc("u_m1");
        M2 = Gpu.Loc("u_m2");
        Rects = Gpu.Loc("u_rect");
        Radii = Gpu.Loc("u_radius");
        Count = Gpu.Loc("u_clipCount");
    }

    public GpuShader Gpu { get; }
    public Shader Shader => Gpu.Shader;
    public int M0 { get; }
    public int M1 { get; }
    public int M2 { get; }
    public int Rects { get; }
    public int Radii { get; }
    public int Count { get; }

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 u_m0[3];
        uniform vec3 u_m1[3];
        uniform vec3 u_m2[3];
        uniform vec4 u_rect[3];
        uniform float u_radius[3];
        uniform int u_clipCount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            vec3 f = vec3(gl_FragCoord.xy, 1.0);
            for (int i = 0; i < u_clipCount; i++)
            {
                float w = dot(u_m2[i], f);
                vec2 p = vec2(dot(u_m0[i], f), dot(u_m1[i], f)) / w;
                vec2 lo = u_rect[i].xy, hi = u_rect[i].zw;
                vec2 halfSize = (hi - lo) * 0.5;
                float r = clamp(u_radius[i], 0.0, min(halfSize.x, halfSize.y));
                vec2 q = abs(p - (lo + hi) * 0.5) - halfSize + vec2(r);
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
                float aa = max(fwidth(d), 1e-5);
                c.a *= clamp(0.5 - d / aa, 0.0, 1.0);
            }
            if (c.a <= 0.002) discard;
            finalColor = c;
        }
        """;
}
