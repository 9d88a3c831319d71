namespace Orvanta.Engine.Physics;

/// <summary>
/// The 32 named collision layers shared by the 2D and 3D worlds. A scene object's
/// <see cref="Objects.SceneObject.Layer"/> is an index here; masks have bit n set for layer n.
/// </summary>
public static class Layers
{
    public const int AllLayers = -1;

    public const int Count = 32;

    private static readonly string[] s_names = CreateBuiltIns();
    private static readonly Lock s_gate = new();

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int LayerNamed(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0)
        {
            return -1;
        }
        var names = s_names;
        for (var i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The layer's name, or an empty text for an unnamed or out-of-range layer.</summary>
    public static string NameOfLayer(int layer) => (uint)layer < Count ? s_names[layer] : string.Empty;

    /// <summary>A mask with the bit of every named layer set; an unknown name is an error, not a silent zero bit.</summary>
    public static int MaskOf(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var mask = 0;
        foreach (var name in names)
        {
            var layer = LayerNamed(name ?? throw new ArgumentException("A layer name in the list is null.", nameof(names)));
            if (layer < 0)
            {
                throw new ArgumentException($"No layer is named '{name}'.", nameof(names));
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names a layer. Naming a layer again with its own name is allowed; taking another layer's name or renaming is not.</summary>
    public static void Register(int layer, string name)
    {
        if ((uint)layer >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        }
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A layer name must not be empty.", nameof(name));
        }
        lock (s_gate)
        {
            var existing = LayerNamed(name);
            if (existing == layer)
            {
                return;
            }
            if (existing >= 0)
            {
                throw new ArgumentException($"The name '{name}' already belongs to layer {existing}.", nameof(name));
            }
            if (s_names[layer].Length > 0)
            {
                throw new InvalidOperationException($"Layer {layer} is already named '{s_names[layer]}'.");
            }
            s_names[layer] = name;
        }
    }

    /// <summary>The mask bit of a layer index; out-of-range layers match no mask.</summary>
    internal static int Bit(int layer) => (uint)layer < Count ? 1 << layer : 0;

    private static string[] CreateBuiltIns()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[8] = "Ground";
        names[9] = "Player";
        names[10] = "Obstacle";
        names[11] = "Pickup";
        return names;
    }
}
