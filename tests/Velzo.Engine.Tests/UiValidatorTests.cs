/*
 * Checks the package validator in its two forms: a chained list of the names that code relies on,
 * which Validate turns into one message per missing name, and ValidatePackage, which looks for
 * dangling references inside a package. The sample package must pass both, while deliberately
 * wrong names and a small inline package with known faults must give known messages. A second
 * class checks the codepoints gathered for the font.
 */
using Velzo.Engine.UI;

namespace Velzo.Engine.Tests;

public class UiValidatorTests
{
    [Fact]
    public void SamplePackageHasWhatItsCodeAsksFor()
    {
        // The requirements below find the package by the name "Sample", so the fixture comes
        // first.
        var f = new UiFixture();
        var problems = new UiPackageValidator()
            .RequireChildren("Sample", "Main", "BtnOk", "List", "VList", "WeaponA", "WeaponC", "WeaponA/Icon/Icon", "Btn_Close")
            .RequireController("Sample", "Main", "c1", "home", "bag")
            .RequireController("Sample", "Main", "WeaponA/readyUpgrade", "true", "false", "Change")
            .RequireTransitions("Sample", "Main", "ShowAni", "HideAni")
            .RequireChildren("Sample", "Screenshot", "title", "Loader", "Progress", "List")
            .Validate();
        Assert.Empty(problems);
        Assert.Empty(UiPackageValidator.ValidatePackage(f.Package));
    }

    [Fact]
    public void MissingNamesAreReportedOneLineEach()
    {
        var f = new UiFixture();
        var problems = new UiPackageValidator()
            .RequireChildren("Sample", "Main", "BtnOk", "NoButton", "WeaponA/Nope")
            .RequireController("Sample", "Main", "c1", "home", "shop")
            .RequireController("Sample", "Main", "noCtrl")
            .RequireTransitions("Sample", "Main", "777Show")
            .RequireComponent("Sample", "NoWindow")
            .Validate();
        // The comparison is ordered: messages follow the order of the requirements. Names that
        // exist, such as BtnOk and page home, add nothing, and an existing controller is reported
        // with just its missing pages.
        Assert.Equal(
            new[]
            {
                "Sample/Main: no child 'NoButton'",
                "Sample/Main: no child 'WeaponA/Nope'",
                "Sample/Main: controller 'c1' has no page(s) shop",
                "Sample/Main: no controller 'noCtrl'",
                "Sample/Main: no transition '777Show'",
                "Sample/NoWindow: component not found",
            },
            problems);
        Assert.NotNull(f.Package);
    }

    [Fact]
    public void BrokenReferencesInsideAPackageAreFound()
    {
        new World();
        // Packages are registered statically, so the test clears them before adding its own.
        UiPackages.RemoveAllPackages();
        var p = UiPackages.AddPackageFromText("ui/Bad", """
            { "name": "Bad", "components": { "W": {
              "controllers": [ { "name": "c1", "pages": ["a"] } ],
              "children": [
                { "type": "component", "name": "x", "src": "Missing" },
                { "type": "list", "name": "l", "item": "ui://Bad/NoItem" },
                { "type": "graph", "name": "g", "gears": { "display": { "controller": "c2", "pages": ["a"] }, "xy": { "controller": "c1", "values": { "b": [0, 0] } } } } ],
              "transitions": [ { "name": "t", "items": [ { "type": "alpha", "target": "nobody" }, { "type": "controller", "controller": "c1", "page": "z" } ] } ] } } }
            """)!;
        var problems = UiPackageValidator.ValidatePackage(p);
        // One message each for src Missing, item NoItem, gear controller c2, gear page b, target
        // nobody and transition page z.
        Assert.Equal(6, problems.Count);
        Assert.Contains("Bad/W: child 'x' src 'Missing' does not resolve", problems);
        Assert.Contains("Bad/W: child 'g' gear 'xy' names no page 'b' of 'c1'", problems);
        Assert.Contains("Bad/W: transition 't' targets no child 'nobody'", problems);

        // Building it anyway gives what exists and does not throw.
        var w = (UiComponent)p.CreateObject("W")!;
        Assert.Null(w.GetChild("x"));
        Assert.NotNull(w.GetChild("g"));
    }
}

public class UiGlyphTests
{
    [Fact]
    public void GlyphsCoverAsciiAndEveryCodepointOfThePackages()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        // The extra string is one character outside the 16-bit range, stored as two chars. It must
        // come back as the single codepoint 0x20000, not as two surrogate halves.
        var cps = UiGlyphs.CollectCodepoints(content, new[] { "𠀀" });
        Assert.Contains('A', cps);
        Assert.Contains('…', cps);
        foreach (var ch in "中文界面测试欢迎玩家简体繁體")
        {
            Assert.Contains(ch, cps);
        }

        Assert.Contains(0x20000, cps);
        // Equality with its own distinct, sorted copy proves that the result is ascending and free
        // of duplicates.
        Assert.Equal(cps.Distinct().Order(), cps);
        Assert.True(File.Exists(Path.Combine(content, "fonts", UiConfig.BundledFont + ".ttf")));
    }
}
