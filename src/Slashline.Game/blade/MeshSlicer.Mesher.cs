// The triangle collector of the mesh slicer: flat per-vertex lists plus one index list per
// sub-mesh, turned into an engine mesh at the end. Every triangle gets three vertices of its own.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrivane;

public sealed partial class MeshSlicer
{
    /// <summary>
    /// Collects triangles for one side of a cut. Triangles are never welded while adding; the
    /// optional <see cref="RemoveDoubles"/> pass merges vertices afterwards.
    /// </summary>
    public class Mesher
    {
        private readonly List<Vector3> _vertices;
        private readonly List<Vector3> _normals;
        private readonly List<Vector2> _uvs;
        private readonly List<Vector4> _tangents;
        private readonly List<List<int>> _subIndices;
        // Index lists of the spent builders this one took over, for it to use as it needs lists.
        private readonly Stack<List<int>> spareIndexLists;

        public Mesher() : this(0)
        {
        }

        /// <summary>An empty builder whose vertex lists have room for <paramref name="vertexCapacity"/> vertices.</summary>
        internal Mesher(int vertexCapacity)
        {
            _vertices = new List<Vector3>(vertexCapacity);
            _normals = new List<Vector3>(vertexCapacity);
            _uvs = new List<Vector2>(vertexCapacity);
            _tangents = new List<Vector4>(vertexCapacity);
            _subIndices = new List<List<int>>();
            spareIndexLists = new Stack<List<int>>();
        }

        /// <summary>
        /// An empty builder that takes over the lists of <paramref name="spent"/>, a builder no one
        /// reads any more, emptied and with room for <paramref name="vertexCapacity"/> vertices:
        /// a cut then allocates nothing but its meshes once its lists have grown.
        /// </summary>
        internal Mesher(Mesher spent, int vertexCapacity)
        {
            _vertices = spent._vertices;
            _normals = spent._normals;
            _uvs = spent._uvs;
            _tangents = spent._tangents;
            _subIndices = spent._subIndices;
            spareIndexLists = spent.spareIndexLists;
            _vertices.Clear();
            _normals.Clear();
            _uvs.Clear();
            _tangents.Clear();
            foreach (var list in _subIndices)
            {
                list.Clear();
                spareIndexLists.Push(list);
            }
            _subIndices.Clear();
            removed = 0;
            _vertices.EnsureCapacity(vertexCapacity);
            _normals.EnsureCapacity(vertexCapacity);
            _uvs.EnsureCapacity(vertexCapacity);
            _tangents.EnsureCapacity(vertexCapacity);
        }

        /// <summary>The signed volume the triangles added so far enclose (positive for a closed mesh facing out), taken about <paramref name="about"/>.</summary>
        internal double SignedVolume(Vector3 about)
        {
            var p = CollectionsMarshal.AsSpan(_vertices);
            double v = 0;
            foreach (var list in _subIndices)
            {
                var t = CollectionsMarshal.AsSpan(list);
                for (int k = 0; k + 2 < t.Length; k += 3)
                    if (t[k] >= 0) v += Tetrahedron(p[t[k]] - about, p[t[k + 1]] - about, p[t[k + 2]] - about);
            }
            return v / 6.0;
        }

        // Triangles taken out again (their indices set to -1), dropped when the mesh is made.
        private int removed;

        /// <summary>Where the next triangle of <paramref name="submesh"/> goes in its index list.</summary>
        internal int NextTriangle(int submesh) => submesh < _subIndices.Count ? _subIndices[submesh].Count : 0;

        /// <summary>The corners of the triangle at <paramref name="at"/> of <paramref name="submesh"/>'s index list, unless it was taken out.</summary>
        internal bool TryCorners(int submesh, int at, out Vector3 a, out Vector3 b, out Vector3 c)
        {
            var list = CollectionsMarshal.AsSpan(_subIndices[submesh]);
            var p = CollectionsMarshal.AsSpan(_vertices);
            bool kept = list[at] >= 0;
            a = kept ? p[list[at]] : default;
            b = kept ? p[list[at + 1]] : default;
            c = kept ? p[list[at + 2]] : default;
            return kept;
        }

        /// <summary>Takes out the triangle at <paramref name="at"/> of <paramref name="submesh"/>'s index list; its vertices stay, unused.</summary>
        internal void RemoveTriangle(int submesh, int at)
        {
            var list = CollectionsMarshal.AsSpan(_subIndices[submesh]);
            list[at] = list[at + 1] = list[at + 2] = -1;
            removed++;
        }

        /// <summary>Six times the signed volume of the tetrahedron of a, b, c and the origin.</summary>
        internal static double Tetrahedron(Vector3 a, Vector3 b, Vector3 c) =>
            (double)a.X * ((double)b.Y * c.Z - (double)b.Z * c.Y)
            - (double)a.Y * ((double)b.X * c.Z - (double)b.Z * c.X)
            + (double)a.Z * ((double)b.X * c.Y - (double)b.Y * c.X);

        /// <summary>Number of vertices added so far (three per triangle).</summary>
        internal int VertexCount => _vertices.Count;

        /// <summary>Appends one triangle with tangents. Entries 0 to 2 of each array are copied.</summary>
        public void AddTriangle(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Vector4[] tangents, int submesh)
        {
            int b = _vertices.Count;
            Append3(_vertices, vertices);
            Append3(_normals, normals);
            Append3(_uvs, uvs);
            Append3(_tangents, tangents);
            AddIndices(b, submesh);
        }

        /// <summary>Appends one triangle without tangents; the tangent list is left alone.</summary>
        public void AddTriangle(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int submesh)
        {
            int b = _vertices.Count;
            Append3(_vertices, vertices);
            Append3(_normals, normals);
            Append3(_uvs, uvs);
            AddIndices(b, submesh);
        }

        /// <summary>
        /// The tangent form of <see cref="AddTriangle(Vector3[], Vector3[], Vector2[], Vector4[], int)"/>
        /// for a triangle whose corners are vertices of a source mesh: the cut's hot path, without
        /// staging the corners in arrays first.
        /// </summary>
        internal void AddSourceTriangle(Vector3[] p, Vector3[] n, Vector2[] uv, Vector4[] t, int a, int b, int c, int submesh)
        {
            int start = _vertices.Count;
            int end = start + 3;
            CollectionsMarshal.SetCount(_vertices, end);
            CollectionsMarshal.SetCount(_normals, end);
            CollectionsMarshal.SetCount(_uvs, end);
            CollectionsMarshal.SetCount(_tangents, end);
            var vp = CollectionsMarshal.AsSpan(_vertices).Slice(start, 3);
            var vn = CollectionsMarshal.AsSpan(_normals).Slice(start, 3);
            var vu = CollectionsMarshal.AsSpan(_uvs).Slice(start, 3);
            var vt = CollectionsMarshal.AsSpan(_tangents).Slice(start, 3);
            vp[0] = p[a]; vp[1] = p[b]; vp[2] = p[c];
            vn[0] = n[a]; vn[1] = n[b]; vn[2] = n[c];
            vu[0] = uv[a]; vu[1] = uv[b]; vu[2] = uv[c];
            vt[0] = t[a]; vt[1] = t[b]; vt[2] = t[c];
            AddIndices(start, submesh);
        }

        /// <summary>
        /// Appends <paramref name="count"/> triangles at once in sub-mesh <paramref name="submesh"/>,
        /// as that many calls of the tangent form of AddTriangle would, and returns the new
        /// vertices' slots for the caller to fill, three per triangle in corner order. The spans are
        /// valid until the next change to the builder.
        /// </summary>
        internal void AppendTriangles(int count, int submesh, out Span<Vector3> vertices, out Span<Vector3> normals, out Span<Vector2> uvs, out Span<Vector4> tangents)
        {
            int start = _vertices.Count;
            int added = count * 3;
            CollectionsMarshal.SetCount(_vertices, start + added);
            CollectionsMarshal.SetCount(_normals, start + added);
            CollectionsMarshal.SetCount(_uvs, start + added);
            CollectionsMarshal.SetCount(_tangents, start + added);
            while (_subIndices.Count < submesh + 1)
                _subIndices.Add(spareIndexLists.Count > 0 ? spareIndexLists.Pop() : new List<int>());
            var list = _subIndices[submesh];
            int first = list.Count;
            CollectionsMarshal.SetCount(list, first + added);
            var idx = CollectionsMarshal.AsSpan(list).Slice(first, added);
            for (int i = 0; i < added; i++) idx[i] = start + i;
            vertices = CollectionsMarshal.AsSpan(_vertices).Slice(start, added);
            normals = CollectionsMarshal.AsSpan(_normals).Slice(start, added);
            uvs = CollectionsMarshal.AsSpan(_uvs).Slice(start, added);
            tangents = CollectionsMarshal.AsSpan(_tangents).Slice(start, added);
        }

        private static void Append3<T>(List<T> list, T[] src)
        {
            int start = list.Count;
            CollectionsMarshal.SetCount(list, start + 3);
            var dst = CollectionsMarshal.AsSpan(list);
            dst[start] = src[0];
            dst[start + 1] = src[1];
            dst[start + 2] = src[2];
        }

        private void AddIndices(int b, int submesh)
        {
            while (_subIndices.Count < submesh + 1)
                _subIndices.Add(spareIndexLists.Count > 0 ? spareIndexLists.Pop() : new List<int>());
            var list = _subIndices[submesh];
            int start = list.Count;
            CollectionsMarshal.SetCount(list, start + 3);
            var dst = CollectionsMarshal.AsSpan(list);
            dst[start] = b;
            dst[start + 1] = b + 1;
            dst[start + 2] = b + 2;
        }

        /// <summary>
        /// Merges vertices whose position, normal and texture coordinate all match (closer than
        /// 0.00001; tangents are not compared). The nearest earlier duplicate wins. Quadratic.
        /// </summary>
        public void RemoveDoubles()
        {
            int i = 0;
            while (i < _vertices.Count)
            {
                var p = _vertices[i];
                var n = _normals[i];
                var uv = _uvs[i];
                bool merged = false;
                for (int j = i - 1; j >= 0; j--)
                {
                    if (Same(_vertices[j], p) && Same(_normals[j], n) && Same(_uvs[j], uv))
                    {
                        DoubleFound(j, i);
                        merged = true;
                        break;
                    }
                }
                // After a merge, position i holds the vertex that followed the removed one.
                if (!merged) i++;
            }
        }

        private void DoubleFound(int first, int duplicate)
        {
            foreach (var list in _subIndices)
            {
                var span = CollectionsMarshal.AsSpan(list);
                for (int k = 0; k < span.Length; k++)
                {
                    if (span[k] > duplicate) span[k]--;
                    else if (span[k] == duplicate) span[k] = first;
                }
            }
            _vertices.RemoveAt(duplicate);
            _normals.RemoveAt(duplicate);
            _uvs.RemoveAt(duplicate);
            if (_tangents.Count > 0) _tangents.RemoveAt(duplicate);
        }

        /// <summary>A new mesh named "Generated Mesh" from the current lists; the builder is unchanged.</summary>
        public Mesh GetMesh()
        {
            var mesh = new Mesh("Generated Mesh")
            {
                Positions = Copy(_vertices),
                Normals = Copy(_normals),
                Uv = Copy(_uvs),
                Uv2 = Copy(_uvs),
            };
            if (_tangents.Count >= 2) mesh.Tangents = Copy(_tangents);
            var lists = new int[_subIndices.Count][];
            for (int k = 0; k < lists.Length; k++) lists[k] = removed > 0 ? Kept(_subIndices[k]) : Copy(_subIndices[k]);
            mesh.SetTriangles(lists);
            return mesh;
        }

        private static int[] Kept(List<int> list)
        {
            var span = CollectionsMarshal.AsSpan(list);
            int count = 0;
            foreach (int i in span) if (i >= 0) count++;
            var kept = new int[count];
            int at = 0;
            foreach (int i in span) if (i >= 0) kept[at++] = i;
            return kept;
        }

        // The arrays of a big cut are large; they are overwritten whole, so they skip being zeroed first.
        private static T[] Copy<T>(List<T> list)
        {
            var array = GC.AllocateUninitializedArray<T>(list.Count);
            CollectionsMarshal.AsSpan(list).CopyTo(array);
            return array;
        }

        /// <summary>Exactly what <see cref="GetMesh"/> returns; no second texture set is generated.</summary>
        public Mesh GetMesh_GenerateSecondaryUVSet() => GetMesh();
    }
}
