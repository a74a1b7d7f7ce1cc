using System.Reflection;
using System.Text.RegularExpressions;
using Quorvane.Tests.Config;

namespace Quorvane.Tests.presentation;

public class TextKeyTests
{
    /// <summary>
    /// The text keys the code writes by name ("section/name" constants): a key missing from the
    /// text table leaves its label blank or fails the window's refresh.
    /// </summary>
    [Fact]
    public void Every_text_key_named_in_the_code_has_both_languages()
    {
        var tables = new Tables(ShippedTables.Loader(ShippedTables.Files()));
        var keys = typeof(GameAssembly).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name.EndsWith("Key", StringComparison.Ordinal))
            .Select(f => (field: f.DeclaringType!.Name + "." + f.Name, key: (string)f.GetRawConstantValue()!))
            .Where(k => k.key.Contains('/'))
            .ToList();
        Assert.NotEmpty(keys);
        var missing = keys.Where(k => tables.TbL10N.GetOrDefault(k.key) is not { } row
                || string.IsNullOrEmpty(row.TextCn) || string.IsNullOrEmpty(row.TextEn))
            .Select(k => $"{k.field} = {k.key}");
        Assert.Empty(missing);
    }

    /// <summary>The captions the templates bind by key: a missing key leaves the English placeholder in every language.</summary>
    [Fact]
    public void Every_caption_key_of_the_templates_is_in_the_text_table()
    {
        var tables = new Tables(ShippedTables.Loader(ShippedTables.Files()));
        string content = Path.GetDirectoryName(ShippedTables.Folder)!;
        var binder = new Regex(@"TextL10NBinder,?\s+key:\s*""?([^""}\r\n]+)""?");
        var found = Directory.GetFiles(content, "*.yaml", SearchOption.AllDirectories)
            .SelectMany(f => binder.Matches(File.ReadAllText(f)).Select(m => (file: Path.GetFileName(f), key: m.Groups[1].Value.Trim())))
            .ToList();
        Assert.NotEmpty(found);
        Assert.Empty(found.Where(k => tables.TbL10N.GetOrDefault(k.key) == null).Select(k => $"{k.file}: {k.key}"));
    }
}
