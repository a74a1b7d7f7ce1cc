using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.Templates;

/// <summary>Reading the content files' YAML scalars.</summary>
public static class YamlText
{
    /// <summary>The text of a scalar node (an empty scalar reads ""); the cast fails for a node that is not a scalar.</summary>
    public static string Of(YamlNode node) => ((YamlScalarNode)node).Value ?? "";
}
