/*
 * Copies a controller's parameters into a fixed order and compiles its layers against that order,
 * so conditions can read values by index.
 */
namespace IslandLegions.Engine;

/// <summary>A controller resolved to indices for playback: parameters by hash, transitions by state index.</summary>
internal sealed class CompiledController
{
    public readonly int version;
    public readonly AnimatorController source;
    public readonly AnimatorControllerParameter[] parameters;
    public readonly Dictionary<int, int> parameterByHash = new();
    public readonly float[] defaults;
    public readonly CompiledLayer[] layers;

    public CompiledController(AnimatorController controller, int version)
    {
        this.version = version;
        source = controller;
        parameters = controller.parameters.ToArray();
        defaults = new float[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            // Should two parameters share a hash, the later index replaces the earlier one.
            parameterByHash[parameters[i].nameHash] = i;
            defaults[i] = parameters[i].DefaultValue;
        }
        // Layers must come last: their constructor calls ParameterIndex and reads parameters
        // through this half-built object.
        layers = new CompiledLayer[controller.layers.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = new CompiledLayer(this, controller.layers[i]);
    }

    public int ParameterIndex(string name)
    {
        // An empty name gives -1, just as an unknown one does.
        if (string.IsNullOrEmpty(name)) return -1;
        return parameterByHash.TryGetValue(Animator.StringToHash(name), out int i) ? i : -1;
    }
}
