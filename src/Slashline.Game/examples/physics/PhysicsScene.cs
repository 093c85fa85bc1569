/*
 * Sets the stage for a repeating blast: a camera, two lights, a floor and a wall of rigid boxes
 * one piece deep. Build does the setup and StackBlaster, on the parent of the pieces, runs the
 * cycle. The two are tied by order: the loop creates each piece as a child and appends its home
 * position in the same pass, so child i belongs to Homes[i].
 */
using System.Numerics;
using Slashline.Game.Effects;
using Slashline.Game.Scenes;

namespace Slashline.Game.Examples;

/// <summary>
/// The physics example: a stack of pieces on a floor is blown apart by an explosion impulse; the
/// pieces fly, tumble, bounce and come to rest, then the stack is rebuilt and blown again.
/// </summary>
public static class PhysicsScene
{
    public const int Columns = 4;
    public const int Rows = 5;
    /// <summary>
    /// Feeds the mesh, the collider and the spacing alike, so the three stay in step when it
    /// changes.
    /// </summary>
    public const float PieceSize = 0.5f;

    public static void Build(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 4f, -12f);
        cam.Transform.EulerAngles = new Vector3(16, 0, 0);
        cam.AddComponent<Camera>().ClearColor = new Color(0.06f, 0.07f, 0.11f, 1f);
        // The blast throws pieces about four units either side; a portrait screen backs off to keep them in view.
        var framing = cam.AddComponent<CameraFraming>();
        framing.designAspect = 0.85f;
        framing.focusDistance = 12.5f;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Intensity = 1.1f;

        var fill = new SceneObject("Fill Light");
        fill.Transform.Position = new Vector3(-3, 3, -3);
        var fl = fill.AddComponent<Light>();
        fl.Color = new Color(0.5f, 0.7f, 1f);
        fl.Intensity = 1.5f;
        fl.Range = 12f;

        var floorMaterial = new PhysicsMaterial("Floor", 0.7f, 0.35f);
        var floor = new SceneObject("Floor");
        // The floor is 0.5 thick, so a centre at -0.25 puts its top at y = 0, where the bottom row
        // starts. It has a collider but no RigidBody.
        floor.Transform.Position = new Vector3(0, -0.25f, 0);
        floor.Transform.LocalScale = new Vector3(60, 0.5f, 60);
        floor.AddComponent<MeshComponent>().SharedMesh = Primitives.Cube();
        floor.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", "Floor") { Color = new Color(0.16f, 0.17f, 0.22f) };
        floor.AddComponent<BoxCollider>().Material = floorMaterial;
        floor.AddComponent<ShadowFloor>();

        var stack = new SceneObject("Stack");
        var driver = stack.AddComponent<StackBlaster>();
        var cube = Primitives.Cube(PieceSize);
        var pieceMaterial = new PhysicsMaterial("Piece", 0.6f, 0.3f);
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var piece = new SceneObject($"Piece {r}-{c}", stack);
                // Centres the columns on x = 0: c = 0 gives -0.765 and c = 3 gives 0.765. The
                // factors 1.02 and 1.001 leave gaps of 0.01 sideways and 0.0005 upwards, so
                // neighbouring boxes do not start out overlapping.
                var home = new Vector3((c - (Columns - 1) * 0.5f) * PieceSize * 1.02f, PieceSize * (r + 0.5f) * 1.001f, 0);
                piece.Transform.LocalPosition = home;
                piece.AddComponent<MeshComponent>().SharedMesh = cube;
                // The cast prevents an integer division, which would give 0 for each piece. Piece
                // 1-2 gets 6 / 20 = 0.3; the value stays below 1, where the colours would repeat.
                float hue = (r * Columns + c) / (float)(Rows * Columns);
                piece.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", piece.Name) { Color = Palette(hue) };
                var box = piece.AddComponent<BoxCollider>();
                box.Size = new Vector3(PieceSize);
                box.Material = pieceMaterial;
                piece.AddComponent<RigidBody>();
                driver.Homes.Add(home);
            }

        scene.Place(cam, sun, fill, floor, stack);
    }

    /// <summary>
    /// Three cosines about a third of a turn apart, so t from 0 to 1 goes once round the hues.
    /// Channels stay between 0.1 and 1; t = 0 gives roughly (1, 0.33, 0.33), a light red.
    /// </summary>
    private static Color Palette(float t)
    {
        float r = 0.55f + 0.45f * MathF.Cos(6.2832f * (t + 0.0f));
        float g = 0.55f + 0.45f * MathF.Cos(6.2832f * (t + 0.33f));
        float b = 0.55f + 0.45f * MathF.Cos(6.2832f * (t + 0.67f));
        return new Color(r, g, b, 1f);
    }
}
