using Raylib_cs;

namespace Dunhold.Rendering;

/// <summary>
/// One element buffer whose contents are sent anew each frame (the triangles of the frame's
/// characters that face the camera), drawn from in ranges with any mesh's vertices. It grows when a
/// frame needs more; it never shrinks.
/// </summary>
internal sealed unsafe class StreamedIndices : IDisposable
{
    private uint _buffer;
    private int _capacity;

    /// <summary>Sends <paramref name="indices"/> for this frame's draws, replacing the last frame's.</summary>
    public void Upload(ReadOnlySpan<ushort> indices)
    {
        if (indices.IsEmpty) return;
        // Bound outside any vertex array, so no mesh's own element buffer is replaced.
        Rlgl.DisableVertexArray();
        fixed (ushort* data = indices)
        {
            if (indices.Length > _capacity)
            {
                if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
                _capacity = Math.Max(indices.Length, _capacity * 2);
                _buffer = Rlgl.LoadVertexBufferElement(null, _capacity * sizeof(ushort), true);
            }
            Rlgl.UpdateVertexBufferElements(_buffer, data, indices.Length * sizeof(ushort), 0);
        }
        Rlgl.DisableVertexBufferElement();
    }

    /// <summary>Draws <paramref name="count"/> corners from <paramref name="first"/> on with the vertices of <paramref name="mesh"/>.</summary>
    public void Draw(GpuMesh mesh, int first, int count)
    {
        if (count == 0 || _buffer == 0 || mesh.VertexArray == 0 || !Rlgl.EnableVertexArray(mesh.VertexArray)) return;
        // The vertex array keeps the buffer bound to it; a mesh drawn this way is only drawn this way.
        Rlgl.EnableVertexBufferElement(_buffer);
        Rlgl.DrawVertexArrayElements(first, count, null);
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _capacity = 0;
    }
}
