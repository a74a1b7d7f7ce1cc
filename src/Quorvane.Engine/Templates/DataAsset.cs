using Quorvane.Engine.Assets;
using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.Templates;

/// <summary>
/// A plain data asset: a class deriving from this, filled from a ".asset.yaml" file whose keys
/// are its members (same value forms as templates; references are not allowed).
/// </summary>
public abstract class DataAsset : Asset
{
    internal static void Register() => AssetStore.RegisterFamily(typeof(DataAsset), Load, ".asset.yaml");

    private static Asset Load(AssetStore.AssetFile f, Type requested)
    {
        if (requested.IsAbstract) throw new NotSupportedException($"{f.Path}: ask for a concrete data asset class, not {requested.Name}");
        var root = YamlText.ReadDocument(f.FullPath);
        var node = root == null ? new YamlMappingNode() : root as YamlMappingNode;
        if (node == null) throw new InvalidDataException($"{f.Path}: a data asset is a mapping of member names to values");
        return (Asset)TemplateLoader.ReadObject(requested, node, f.Path)!; // a mapping always reads as an object
    }
}
