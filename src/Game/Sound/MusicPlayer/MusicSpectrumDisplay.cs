using Platform.Rendering;
using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.UI;

/// <summary>
/// A bar graph of a shared list of spectrum values: each bar shows its value against its own running maximum,
/// jumps up at once and falls ever faster, never below 5 % of the height.
/// </summary>
public sealed class MusicSpectrumDisplay : Graphic
{
    internal ValueList<float>? _spectrumData;
    public Gradient color = new();
    public float space = 1f;
    public float decreaseSpeed = 40f;
    internal float[] smoothValues = [];
    internal float[] valuesDecreaseSpeed = [];
    internal float[] maxAmplitudes = [];
    private float[] _values = [];
    private Color[] _colours = [];

    /// <summary>The material the bars are drawn with; <see cref="CreateLineMaterial"/> fills it in when it is missing.</summary>
    public Material? material;

    /// <summary>
    /// Gives the graphic a plain vertex-coloured, alpha-blended material (source alpha over one minus source alpha),
    /// seen from both sides and leaving depth alone, unless it has one already.
    /// </summary>
    public void CreateLineMaterial()
    {
        if (material is not null) return;
        // Made at run time and never written anywhere: nothing saves it with the scene.
        material = new Material("Unlit") { Name = "Spectrum Lines", Blend = BlendMode.Alpha, DoubleSided = true };
        material.SetFloat("_SrcBlend", 5f);   // source alpha
        material.SetFloat("_DstBlend", 10f);  // one minus source alpha
        material.SetFloat("_Cull", 0f);
        material.SetFloat("_ZWrite", 0f);
    }

    protected internal override void Update()
    {
        var list = _spectrumData;
        int n = list?.Count ?? 0;
        if (n == 0) return;
        if (smoothValues.Length != n)
        {
            smoothValues = new float[n];
            valuesDecreaseSpeed = new float[n];
            maxAmplitudes = new float[n];
            _values = new float[n];
        }
        list!.CopyTo(_values, 0);
        float dt = Time.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            float value = _values[i];
            if (value > maxAmplitudes[i]) maxAmplitudes[i] = value;
            // Silence before the first sound: 0 over a maximum of 0 would be no number at all.
            float level = maxAmplitudes[i] > 0f ? value / maxAmplitudes[i] : 0f;
            if (level >= smoothValues[i])
            {
                smoothValues[i] = level;
                valuesDecreaseSpeed[i] = 1f;
            }
            else
            {
                smoothValues[i] -= valuesDecreaseSpeed[i] * dt;
                valuesDecreaseSpeed[i] += decreaseSpeed * dt;
            }
        }
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        int n = _spectrumData?.Count ?? 0;
        if (n == 0 || smoothValues.Length != n) return;
        if (_colours.Length != n) _colours = new Color[n];
        var own = Color;
        for (int i = 0; i < n; i++)
            // One bar takes the gradient's start rather than evaluating 0 / 0.
            _colours[i] = color.Evaluate(n > 1 ? (float)i / (n - 1) : 0f) * own;
        var rect = RectTransform.Rect;
        var pivot = RectTransform.Pivot;
        DrawGraphics(-pivot.X * rect.width, -pivot.Y * rect.height, rect.width, rect.height, smoothValues, _colours, vh, space);
    }

    /// <summary>Builds the bars into the mesh, each in one colour.</summary>
    public static void DrawGraphics(float xMin, float yMin, float width, float height, float[]? values, Color colour, VertexHelper mesh, float space)
    {
        if (values is null || values.Length == 0) throw new ArgumentException("Values array can't be null or have a length of 0.", nameof(values));
        var colours = new Color[values.Length];
        Array.Fill(colours, colour);
        DrawGraphics(xMin, yMin, width, height, values, colours, mesh, space);
    }

    /// <summary>Builds the bars into the mesh: n bars with gaps of <paramref name="space"/>, at least 5 % tall; white when the colours do not match the bars.</summary>
    public static void DrawGraphics(float xMin, float yMin, float width, float height, float[]? values, Color[]? colours, VertexHelper mesh, float space)
    {
        if (values is null || values.Length == 0) throw new ArgumentException("Values array can't be null or have a length of 0.", nameof(values));
        int n = values.Length;
        float w = (width - (n + 1) * space) / n;
        bool own = colours is not null && colours.Length == n;
        for (int i = 0; i < n; i++)
        {
            float x0 = xMin + (i + 1) * space + w * i;
            float top = yMin + height * (0.05f + 0.95f * Math.Clamp(values[i], 0f, 1f));
            Color32 c = own ? colours![i] : Color.white;
            int at = mesh.CurrentVertCount;
            mesh.AddVert(new Vector3(x0, yMin, 0f), c, Vector2.Zero);
            mesh.AddVert(new Vector3(x0, top, 0f), c, Vector2.Zero);
            mesh.AddVert(new Vector3(x0 + w, top, 0f), c, Vector2.Zero);
            mesh.AddVert(new Vector3(x0 + w, yMin, 0f), c, Vector2.Zero);
            mesh.AddTriangle(at, at + 2, at + 1);
            mesh.AddTriangle(at + 3, at, at + 2);
        }
    }
}
