/*
 * Times a fixed raylib workload to compare with the game. Top-level statements either present one
 * cleared frame and return, or build a shader, two meshes and per-instance tables, then draw them
 * in a loop until the window closes or the time runs out. The loop takes CPU and wall-clock
 * baselines once early frames have passed, and the averages printed at the end count only the
 * frames after that point. The GLSL in Shaders is tied to the setup code by its uniform names and
 * light count.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// A bare raylib program of the game scene's size: 150 lit meshes (about 6k triangles) under 5 point
// lights in a 540x960 window, with the same report lines as the game's window host
// (SLASHLINE_REPORT-style figures on standard error; SLASHLINE_UNCAPPED=1 lifts the 60 fps cap).
// Usage: BareRaylib [seconds], or BareRaylib first-frame: the least a raylib program does before its
// first picture (open the window, clear, present), for the start-up comparison, then it closes.
if (args is ["first-frame"])
{
    // This branch returns before the argument is parsed as a number, so the word never reaches
    // double.Parse.
    Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    Raylib.InitWindow(540, 960, "bare");
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(10, 12, 30, 255));
    Raylib.EndDrawing();
    Console.Error.WriteLine($"startup: first frame presented {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after process start");
    Raylib.CloseWindow();
    return;
}
double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 20;
bool uncapped = Environment.GetEnvironmentVariable("SLASHLINE_UNCAPPED") == "1";
// Lights must equal LIGHTS in the fragment shader, which sizes the uniform arrays filled below.
const int MeshCount = 150, Lights = 5, SteadyAfter = 60;

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.InitWindow(540, 960, "bare");
Raylib.SetTargetFPS(uncapped ? 0 : 60);

var shader = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.Fragment);
unsafe
{
    // Locs is a native pointer, hence the unsafe block; DrawMesh sends the model matrix through
    // this slot.
    shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
    shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(shader, "viewPos");
}
int lightPosLoc = Raylib.GetShaderLocation(shader, "lightPos");
int lightColLoc = Raylib.GetShaderLocation(shader, "lightColor");
int viewLoc = Raylib.GetShaderLocation(shader, "viewPos");
var lightPos = new Vector4[Lights];
var lightCol = new Vector4[Lights];
for (int i = 0; i < Lights; i++)
{
    // w is the light's range, not a homogeneous coordinate. The lights run from (-3, 2, 4) to (3,
    // 2, 24).
    lightPos[i] = new Vector4(-3f + 1.5f * i, 2f, 4f + 5f * i, 12f);
    lightCol[i] = new Vector4(0.4f + 0.12f * i, 0.5f, 1f - 0.15f * i, 1f);
}
Raylib.SetShaderValueV(shader, lightPosLoc, lightPos, ShaderUniformDataType.Vec4, Lights);
Raylib.SetShaderValueV(shader, lightColLoc, lightCol, ShaderUniformDataType.Vec4, Lights);

// Ten-sided cylinders: 40 triangles each; one wide flat one is the floor the game's track would be.
var mesh = Raylib.GenMeshCylinder(0.35f, 0.6f, 10);
var floor = Raylib.GenMeshCylinder(30f, 0.05f, 10);
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;
var transforms = new Matrix4x4[MeshCount];
var colors = new Color[MeshCount];
// The fixed seed gives each run the same heights and colours, which keeps runs comparable.
var rnd = new Random(3);
for (int i = 0; i < MeshCount; i++)
{
    // Ten columns 0.55 apart and fifteen rows 2.5 apart: i = 149 lands at x = 2.45, z = 37. Entry
    // 0 goes unused because the floor takes that index.
    transforms[i] = Matrix4x4.CreateTranslation(-2.5f + (i % 10) * 0.55f, (float)rnd.NextDouble() * 1.5f, 2f + (i / 10) * 2.5f);
    colors[i] = new Color(rnd.Next(80, 255), rnd.Next(80, 255), rnd.Next(80, 255), 255);
}
var camera = new Camera3D(new Vector3(0, 3.5f, -4f), new Vector3(0, 0.5f, 12f), Vector3.UnitY, 60f, CameraProjection.Perspective);

var start = Process.GetCurrentProcess().StartTime;
var wall = Stopwatch.StartNew();
int frames = 0;
TimeSpan cpuAtSteady = default;
long wallAtSteady = 0;
while (!Raylib.WindowShouldClose() && wall.Elapsed.TotalSeconds < seconds)
{
    float t = (float)wall.Elapsed.TotalSeconds;
    Raylib.SetShaderValue(shader, viewLoc, camera.Position, ShaderUniformDataType.Vec3);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(10, 12, 30, 255));
    Raylib.BeginMode3D(camera);
    for (int i = 0; i < MeshCount; i++)
    {
        // System.Numerics applies the left matrix first, so each cylinder spins about its own axis
        // and then moves into place; swapped, it would circle the world origin. Adding i staggers
        // the angles.
        var model = i == 0 ? Matrix4x4.CreateTranslation(0, -0.5f, 10f) : Matrix4x4.CreateRotationY(t + i) * transforms[i];
        // The one material is shared, so its colour has to be set before each DrawMesh, which
        // passes it on as colDiffuse.
        unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i]; }
        // raylib takes its matrices transposed relative to System.Numerics.
        Raylib.DrawMesh(i == 0 ? floor : mesh, material, Matrix4x4.Transpose(model));
    }
    Raylib.EndMode3D();
    Raylib.EndDrawing();
    frames++;
    if (frames == 1)
        Console.Error.WriteLine($"startup: first frame presented {(DateTime.Now - start).TotalMilliseconds:0} ms after process start");
    if (frames == SteadyAfter)
    {
        cpuAtSteady = Process.GetCurrentProcess().TotalProcessorTime;
        // Raw Stopwatch ticks, not milliseconds; the report divides by Stopwatch.Frequency.
        wallAtSteady = Stopwatch.GetTimestamp();
    }
}
// Zero or negative when the run ends within the first 60 frames; the report is then skipped, which
// also avoids dividing by zero.
int n = frames - SteadyAfter;
if (n > 0)
{
    double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtSteady).TotalMilliseconds / n;
    // For example, 19 s over 1140 frames gives 16.67 ms, or 60 fps.
    double ms = (Stopwatch.GetTimestamp() - wallAtSteady) * 1000.0 / Stopwatch.Frequency / n;
    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"frame time: {1000.0 / ms:0.0} fps over {n} frames after frame {SteadyAfter} ({(uncapped ? "uncapped" : "60 fps cap")}); {ms:0.00} ms per frame, {cpu:0.00} ms CPU per frame (user + system, every thread)"));
}
Raylib.CloseWindow();

internal static class Shaders
{
    /// <summary>
    /// Using mat3(matModel) on normals holds while models only rotate and translate; non-uniform
    /// scaling would need the inverse transpose.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Falloff is squared: at half a light's range k is 0.5 and the contribution is a quarter,
    /// reaching zero at the full range. The max with 1e-4 prevents a division by zero when a
    /// fragment sits on a light.
    /// </summary>
    public const string Fragment = """
        #version 330
        #define LIGHTS 5
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec4 lightPos[LIGHTS];
        uniform vec4 lightColor[LIGHTS];
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 light = vec3(0.2);
            for (int i = 0; i < LIGHTS; i++)
            {
                vec3 d = lightPos[i].xyz - fragPosition;
                float dist = length(d);
                vec3 l = d / max(dist, 1e-4);
                float k = clamp(1.0 - dist / lightPos[i].w, 0.0, 1.0);
                float ndl = max(dot(n, l), 0.0);
                light += lightColor[i].rgb * (ndl + 0.25 * pow(max(dot(n, normalize(l + v)), 0.0), 32.0)) * k * k;
            }
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;
}
