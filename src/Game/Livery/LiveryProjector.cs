using Platform.Rendering;

/// <summary>
/// The projection "shader": draws a picture thrown from a projector onto one sub-mesh, written at the mesh's texture
/// coordinates, so the car wears it through those coordinates. A canvas on the GPU is drawn by the backend's projection
/// shader with the same matrices; one in memory has its triangles rasterised in texture space here.
/// </summary>
public static class LiveryProjector
{
    public const string ProjectionShader = "Hidden/Livery-Projection";
    public const string MaskShader = "Hidden/Livery-Mask";

    /// <summary>A material for the GPU projection: premultiplied "over", as the layer canvases are kept.</summary>
    public static Material CreateMaterial() => new(ProjectionShader) { Name = "Livery Projection", Transparent = true, Blend = BlendMode.Premultiplied };

    /// <summary>Hands one pass's projector, picture and limits to the projection material.</summary>
    public static void Apply(Material material, in ProjectionParams p)
    {
        material.SetTexture("_MainTex", p.Picture);
        material.SetColor("_Color", p.Tint);
        material.SetMatrix("_CustomVP", p.WorldToProjector);
        material.SetMatrix("_PictureMatrix", p.WindowToPicture);
        material.SetFloat("_Rotation", p.TiltRadians * 180f / MathF.PI);
        material.SetColor("_Offset", new Color(p.Offset.X, p.Offset.Y, 0f, 0f));
        material.SetColor("_Scale", new Color(p.Scale.X, p.Scale.Y, 0f, 0f));
        material.SetFloat("_AngleThreshold", p.AngleThreshold);
        material.SetFloat("_Depth", p.Depth);
        material.SetFloat("_MirrorPass", p.MirrorWorldX ? 1f : 0f);
    }

    /// <summary>
    /// Paints sub-mesh <paramref name="subMesh"/> of the mesh, placed by <paramref name="localToWorld"/>, into the canvas;
    /// on the GPU through <paramref name="material"/> (one is made for the call when none is given).
    /// </summary>
    public static void Draw(LiveryCanvas canvas, Mesh mesh, int subMesh, Matrix4x4 localToWorld, in ProjectionParams p, Material? material = null)
    {
        if (canvas.Texture is { } texture)
        {
            var m = material ?? CreateMaterial();
            Apply(m, p);
            DrawNow(texture, mesh, subMesh, localToWorld, m);
            canvas.Premultiplied = true;
            if (material is null) Object.DestroyImmediate(m);
            return;
        }
        var uvs = mesh.Uv;
        var vertices = mesh.Vertices;
        if (uvs.Length != vertices.Length || subMesh < 0 || subMesh >= mesh.SubMeshCount) return;
        var indices = mesh.GetIndices(subMesh);
        int size = canvas.Size;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int i0 = indices[t], i1 = indices[t + 1], i2 = indices[t + 2];
            var w0 = Vector3.Transform(vertices[i0], localToWorld);
            var w1 = Vector3.Transform(vertices[i1], localToWorld);
            var w2 = Vector3.Transform(vertices[i2], localToWorld);
            var q0 = p.ToProjector(w0);
            var q1 = p.ToProjector(w1);
            var q2 = p.ToProjector(w2);
            // Faces turned away from the projector (beyond the threshold) take no paint, so a side stays its own.
            var n = Vector3.Cross(q1 - q0, q2 - q0);
            float len = n.Length();
            if (len < 1e-12f) continue;
            // In the projector's frame the beam comes from -z; a face sees it when its normal points to -z.
            float facing = -n.Z / len;
            if (p.MirrorWorldX) facing = -facing;
            if (facing <= p.AngleThreshold) continue;
            if (q0.Z < 0f && q1.Z < 0f && q2.Z < 0f) continue;
            if (q0.Z > p.Depth && q1.Z > p.Depth && q2.Z > p.Depth) continue;
            var a0 = p.PictureUv(q0.X, q0.Y);
            var a1 = p.PictureUv(q1.X, q1.Y);
            var a2 = p.PictureUv(q2.X, q2.Y);
            if (Outside(a0.X, a1.X, a2.X) || Outside(a0.Y, a1.Y, a2.Y)) continue;
            Raster(canvas, size, uvs[i0], uvs[i1], uvs[i2], a0, a1, a2, q0.Z, q1.Z, q2.Z, in p);
        }
    }

    private static bool Outside(float a, float b, float c) => (a < 0f && b < 0f && c < 0f) || (a > 1f && b > 1f && c > 1f);

    private static void Raster(LiveryCanvas canvas, int size, Vector2 t0, Vector2 t1, Vector2 t2,
        Vector2 a0, Vector2 a1, Vector2 a2, float z0, float z1, float z2, in ProjectionParams p)
    {
        // Texel centres: column x at u = (x + 0.5) / size, row y (0 the top) at v = 1 - (y + 0.5) / size.
        float x0 = t0.X * size, y0 = (1f - t0.Y) * size;
        float x1 = t1.X * size, y1 = (1f - t1.Y) * size;
        float x2 = t2.X * size, y2 = (1f - t2.Y) * size;
        float area = (x1 - x0) * (y2 - y0) - (x2 - x0) * (y1 - y0);
        if (MathF.Abs(area) < 1e-9f) return;
        float inv = 1f / area;
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(x0, MathF.Min(x1, x2))));
        int maxX = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(x0, MathF.Max(x1, x2))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(y0, MathF.Min(y1, y2))));
        int maxY = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(y0, MathF.Max(y1, y2))));
        var picture = p.Picture;
        var pixels = canvas.Cpu;
        var tint = p.Tint;
        for (int y = minY; y <= maxY; y++)
        {
            float py = y + 0.5f;
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f;
                float b1 = ((px - x0) * (y2 - y0) - (x2 - x0) * (py - y0)) * inv;
                float b2 = ((x1 - x0) * (py - y0) - (px - x0) * (y1 - y0)) * inv;
                float b0 = 1f - b1 - b2;
                if (b0 < 0f || b1 < 0f || b2 < 0f) continue;
                float z = b0 * z0 + b1 * z1 + b2 * z2;
                if (z < 0f || z > p.Depth) continue;
                float u = b0 * a0.X + b1 * a1.X + b2 * a2.X;
                float v = b0 * a0.Y + b1 * a1.Y + b2 * a2.Y;
                if (u < 0f || u > 1f || v < 0f || v > 1f) continue;
                var c = Sample(picture, u, v, tint);
                if (c.a == 0) continue;
                int i = y * size + x;
                pixels[i] = LiveryCanvas.Over(pixels[i], c);
            }
        }
    }

    /// <summary>The picture's texel at uv (0, 0 the bottom-left) times the tint; a layer without a picture paints the tint.</summary>
    public static Color32 Sample(Texture2D? picture, float u, float v, Color32 tint)
    {
        if (picture is null) return tint;
        int w = picture.Width, h = picture.Height;
        int x = Math.Clamp((int)(u * w), 0, w - 1);
        int y = Math.Clamp((int)((1f - v) * h), 0, h - 1);
        var s = picture.PixelData[y * w + x];
        return new Color32((byte)(s.r * tint.r / 255), (byte)(s.g * tint.g / 255), (byte)(s.b * tint.b / 255), (byte)(s.a * tint.a / 255));
    }

    /// <summary>Marks (alpha 255) every texel covered by the sub-mesh's triangles in texture space; on the GPU through the mask material.</summary>
    public static void Mask(LiveryCanvas canvas, Mesh mesh, int subMesh, Material? material = null)
    {
        if (canvas.Texture is { } texture)
        {
            var m = material ?? new Material(MaskShader);
            DrawNow(texture, mesh, subMesh, Matrix4x4.Identity, m);
            if (material is null) Object.DestroyImmediate(m);
            return;
        }
        var uvs = mesh.Uv;
        if (uvs.Length != mesh.VertexCount || subMesh < 0 || subMesh >= mesh.SubMeshCount) return;
        var indices = mesh.GetIndices(subMesh);
        var white = new Color32(255, 255, 255, 255);
        var solid = new ProjectionParams(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, float.MaxValue, Vector2.Zero, Vector2.One, 0f, -2f, null, white, false);
        var inside = new Vector2(0.5f, 0.5f);
        for (int t = 0; t + 2 < indices.Length; t += 3)
            Raster(canvas, canvas.Size, uvs[indices[t]], uvs[indices[t + 1]], uvs[indices[t + 2]], inside, inside, inside, 0f, 0f, 0f, in solid);
    }

    // The target is reset whatever happens, so a failed draw never leaves the screen's passes drawing into a layer.
    private static void DrawNow(RenderTexture target, Mesh mesh, int subMesh, Matrix4x4 localToWorld, Material material)
    {
        if (mesh.Uv.Length != mesh.VertexCount || subMesh < 0 || subMesh >= mesh.SubMeshCount) return;
        Graphics.SetRenderTarget(target);
        try { Graphics.DrawMeshNow(mesh, subMesh, localToWorld, material); }
        finally { Graphics.SetRenderTarget(null); }
    }
}
