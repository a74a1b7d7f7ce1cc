using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.Templates;

/// <summary>Marks a non-public field or property that template files may set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>Marks a public member that template files must not set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSerializedAttribute : Attribute { }

/// <summary>A failure in a template or scene file, with the file and line.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string? file, YamlNode? node, string message)
        : base($"{file}:{(node != null ? node.Start.Line : 0)}: {message}") { }
}

/// <summary>
/// A tree of scene objects written as a YAML file ("*.yaml" under the content folder).
/// See <see cref="TemplateLoader"/> for the format. Instantiating builds the tree, sets the
/// components' settings, resolves references between its objects and then wakes the tree.
/// </summary>
public sealed class Template : Asset
{
    internal Template(YamlMappingNode root, string file)
    {
        Root = root;
        File = file;
    }

    internal YamlMappingNode Root { get; }
    internal string File { get; }

    /// <summary>Its plain values, when a worker works them out ahead (see <see cref="TemplateLoader.PreparedValues"/>).</summary>
    internal TemplateLoader.PreparedValues Prepared { get; } = new();

    /// <summary>The root object's name as written in the file.</summary>
    public string? RootName => Root.Children.TryGetValue("name", out var n) ? YamlText.Of(n) : Name;

    /// <summary>A new copy under <paramref name="parent"/> (local placement as authored), or at the root of the active scene.</summary>
    public SceneObject Instantiate(Transform? parent = null) => TemplateLoader.Instantiate(this, parent);
}
