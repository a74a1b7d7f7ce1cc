using System.Text.RegularExpressions;
using Quorvane.Tests.Config;

namespace Quorvane.Tests.presentation;

/// <summary>What the templates must hold for their buttons to work when shown.</summary>
public class ButtonTemplateTests
{
    private static readonly string Content = Path.GetDirectoryName(ShippedTables.Folder)!;

    /// <summary>Price and claim widgets the code never shows, whose template keeps them hidden on purpose.</summary>
    private static readonly HashSet<string> HiddenByTheTemplate = new()
    {
        "world/ES_ProductionLineUnlockInfo.yaml ES_FreeBtn",            // its visibility is the template's
        "world/ES_ProductionLineAvailableInfo.yaml ES_GemBtn",          // declared, never driven
        "world/ES_ProductionLineAvailableInfo.yaml ES_GemGrayBtn",      // declared, never driven
        "ui/windows/UIMain.yaml ES_SaleBtn",                             // the main screen shows the root while it has a use
    };

    /// <summary>
    /// The kit's buttons switch only their own button node: a widget root that the template
    /// leaves switched off keeps the button hidden whatever the code shows (a gray price, a
    /// reset, a max sign never seen).
    /// </summary>
    [Fact]
    public void No_template_switches_off_the_root_of_a_widget_whose_button_the_code_shows_and_hides()
    {
        var root = new Regex(@"^(\s*)- name: ""?(ES_\w*Btn)""?\s*\n\1  active: false", RegexOptions.Multiline);
        var off = Directory.GetFiles(Content, "*.yaml", SearchOption.AllDirectories)
            .SelectMany(f => root.Matches(File.ReadAllText(f).Replace("\r\n", "\n"))
                .Select(m => Path.GetRelativePath(Content, f).Replace('\\', '/') + " " + m.Groups[2].Value))
            .Where(k => !HiddenByTheTemplate.Contains(k))
            .ToList();
        Assert.Empty(off);
    }

    /// <summary>A button whose only look is its label must catch the taps on the label: a label lets them through otherwise.</summary>
    [Fact]
    public void A_button_drawn_only_by_its_label_catches_taps_on_it()
    {
        var node = new Regex(@"- \{type: RichText,(?<rest>[^}]*)\}\s*\n(?:\s*- \{type: TextL10NBinder[^}]*\}\s*\n)?\s*- \{type: Button\}");
        var deaf = Directory.GetFiles(Content, "*.yaml", SearchOption.AllDirectories)
            .SelectMany(f => node.Matches(File.ReadAllText(f).Replace("\r\n", "\n"))
                .Where(m => !m.Value.Contains("raycastTarget: true", StringComparison.Ordinal))
                .Select(m => Path.GetRelativePath(Content, f) + ": " + m.Value.Split('\n')[0].Trim()))
            .ToList();
        Assert.Empty(deaf);
    }
}
