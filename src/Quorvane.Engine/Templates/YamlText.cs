using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.Templates;

/// <summary>Reading the content files' YAML scalars.</summary>
public static class YamlText
{
    /// <summary>The text of a scalar node (an empty scalar reads ""); the cast fails for a node that is not a scalar.</summary>
    public static string Of(YamlNode node) => ((YamlScalarNode)node).Value ?? "";

    /// <summary>Readies the YAML reader (its first use sets up tables of its own); touches no file.</summary>
    public static void Warm()
    {
        var stream = new YamlStream();
        stream.Load(new StringReader("a: [1, {b: c}]\n"));
    }
}
