namespace Quarry.Engine;

/// <summary>
/// The names of the 32 layers a scene object can stand on (<see cref="SceneObject.Layer"/>), and the masks
/// made from them. Casts take a mask of the layers they see; the physics world's collision matrix says which
/// layers touch. Layer 0 is "Default"; the game names the others once at start-up.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    /// <summary>A mask with every layer in it.</summary>
    public const int All = ~0;

    private static readonly string?[] Names = CreateNames();
    private static readonly object Gate = new();

    private static string?[] CreateNames()
    {
        var names = new string?[Count];
        names[0] = "Default";
        return names;
    }

    /// <summary>Gives layer <paramref name="index"/> a name. A name already held by another layer is refused with a log line.</summary>
    public static void Define(int index, string name)
    {
        if ((uint)index >= Count)
        {
            Log.Error($"There is no layer {index} to call \"{name}\": layers run from 0 to {Count - 1}.");
            return;
        }
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error($"Layer {index} needs a name that is not empty.");
            return;
        }
        lock (Gate)
        {
            for (int i = 0; i < Count; i++)
            {
                if (i != index && Names[i] == name)
                {
                    Log.Error($"The layer name \"{name}\" belongs to layer {i} already; layer {index} keeps its name.");
                    return;
                }
            }
            Names[index] = name;
        }
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int Index(string name)
    {
        lock (Gate)
        {
            for (int i = 0; i < Count; i++)
                if (Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of layer <paramref name="index"/>, or null when it has none.</summary>
    public static string? Name(int index) => (uint)index < Count ? Names[index] : null;

    /// <summary>The mask of the named layers. An unknown name is logged and leaves its layer out.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int index = Index(name);
            if (index < 0) Log.Error($"There is no layer called \"{name}\"; the mask leaves it out.");
            else mask |= 1 << index;
        }
        return mask;
    }

    /// <summary>The mask of one layer; an object's layer outside 0–31 counts as its low five bits.</summary>
    public static int MaskOf(int layer) => 1 << (layer & (Count - 1));
}
