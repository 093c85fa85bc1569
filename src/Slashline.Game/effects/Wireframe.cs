namespace Slashline.Game.Effects;

/// <summary>
/// Turns the object's mesh into a line drawing: sub-mesh 0 keeps its indices but is drawn as one
/// line strip through them. For a triangle list that draws two edges of each triangle and a
/// segment on to the next one. Works on the object's own copy of the mesh.
/// </summary>
public class Wireframe : Behaviour
{
    protected override void OnFirstFrame()
    {
        var mesh = GetComponent<MeshComponent>()!.Mesh!;
        var indices = (int[])mesh.GetIndices(0).Clone();
        mesh.SetIndices(indices, MeshTopology.LineStrip, 0);
    }
}
