using Lanefall.Platform;

namespace Frame;

/// <summary>Templates under integer keys, cloned on request. Each template is stored under one key at most.</summary>
public sealed class Factroy
{
    public readonly Dictionary<int, Template> Templates = [];

    public bool AddTemplate(int Key, Template obj)
    {
        if (obj is null || Templates.ContainsKey(Key) || Templates.ContainsValue(obj)) return false;
        Templates.Add(Key, obj);
        return true;
    }

    public bool RemoveTemplate(int Key) => Templates.Remove(Key);

    /// <summary>A new clone of the template under <paramref name="Key"/> in the template's world, or null.</summary>
    public SceneObject? GetObj(int Key) =>
        Templates.TryGetValue(Key, out var template) ? template.World.Resources.Instantiate(template) : null;
}
