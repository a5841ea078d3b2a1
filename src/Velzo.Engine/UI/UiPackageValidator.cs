using Newtonsoft.Json.Linq;

namespace Velzo.Engine.UI;

/// <summary>
/// Checks packages against what code asks of them: named children (by path), controllers with
/// their pages, and transitions; plus the package's own references (sources, list items, gear
/// controllers and pages, transition targets). Used by the content tool and by a test.
/// </summary>
public sealed class UiPackageValidator
{
    /// <summary>
    /// Check receives the built component and returns the problem text, or null when the rule
    /// holds.
    /// </summary>
    private readonly List<(string Package, string Component, Func<UiComponent, string?> Check)> _rules = new();

    public UiPackageValidator RequireChildren(string package, string component, params string[] paths)
    {
        foreach (var p in paths)
        {
            _rules.Add((package, component, c => c.GetChildByPath(p) == null ? $"no child '{p}'" : null));
        }

        return this;
    }

    public UiPackageValidator RequireController(string package, string component, string controller, params string[] pages)
    {
        _rules.Add((package, component, c =>
        {
            // A path is split at its last slash: "a/b/c" looks for controller "c" on the child at
            // "a/b". A missing child, or one that is not a component, yields null and so is
            // reported as a missing controller.
            var ctrl = controller.Contains('/', StringComparison.Ordinal)
                ? (c.GetChildByPath(controller[..controller.LastIndexOf('/')]) as UiComponent)?.GetController(controller[(controller.LastIndexOf('/') + 1)..])
                : c.GetController(controller);
            if (ctrl == null)
            {
                return $"no controller '{controller}'";
            }

            // With no pages given nothing can be missing, so the rule then only demands that the
            // controller exists.
            var missing = pages.Where(p => !ctrl.HasPage(p)).ToArray();
            return missing.Length == 0 ? null : $"controller '{controller}' has no page(s) {string.Join(", ", missing)}";
        }));
        return this;
    }

    public UiPackageValidator RequireTransitions(string package, string component, params string[] names)
    {
        foreach (var n in names)
        {
            _rules.Add((package, component, c => c.GetTransition(n) == null ? $"no transition '{n}'" : null));
        }

        return this;
    }

    public UiPackageValidator RequireComponent(string package, string component)
    {
        // The check itself cannot fail; the entry makes Validate build the component and report it
        // if that fails.
        _rules.Add((package, component, _ => null));
        return this;
    }

    /// <summary>Runs every rule against the loaded packages; an empty list means all is there.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        // Rules for the same component share one built instance, so a check must not change it.
        // Failures are stored as null too: a missing component is reported once and its remaining
        // rules are skipped.
        var built = new Dictionary<(string, string), UiComponent?>();
        foreach (var (package, component, check) in _rules)
        {
            if (!built.TryGetValue((package, component), out var c))
            {
                // An image or sound with the requested name also counts as not found.
                c = UiPackages.GetByName(package)?.GetItem(component) is { Type: UiItemType.Component } item ? UiBuilder.Build(item) as UiComponent : null;
                built[(package, component)] = c;
                if (c == null)
                {
                    problems.Add($"{package}/{component}: component not found");
                }
            }

            if (c != null && check(c) is { } problem)
            {
                problems.Add($"{package}/{component}: {problem}");
            }
        }

        // Disposal waits until the last rule has run, because later rules may reuse an earlier
        // instance.
        foreach (var c in built.Values)
        {
            c?.Dispose();
        }

        return problems;
    }

    /// <summary>Checks the package's own references.</summary>
    public static List<string> ValidatePackage(UiPackage package)
    {
        var problems = new List<string>();
        foreach (var item in package.Items)
        {
            // Only component items are given a definition when a package is read, so images and
            // sounds are skipped here.
            if (item.Definition is not { } def)
            {
                continue;
            }

            var where = $"{package.Name}/{item.Name}";
            var controllers = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            foreach (var c in (def["controllers"] as JArray)?.OfType<JObject>() ?? Enumerable.Empty<JObject>())
            {
                controllers[(string?)c["name"] ?? string.Empty] = new HashSet<string>(((c["pages"] as JArray) ?? new JArray()).Select(p => (string?)p ?? string.Empty), StringComparer.Ordinal);
            }

            // Holds this component's direct children only, and is filled completely before the
            // transitions below are checked against it.
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var child in (def["children"] as JArray)?.OfType<JObject>() ?? Enumerable.Empty<JObject>())
            {
                var name = (string?)child["name"] ?? string.Empty;
                names.Add(name);
                foreach (var key in new[] { "src", "item", "url" })
                {
                    if ((string?)child[key] is { } src && !Resolves(package, src, key == "url"))
                    {
                        problems.Add($"{where}: child '{name}' {key} '{src}' does not resolve");
                    }
                }

                foreach (var (kind, token) in (child["gears"] as JObject) ?? new JObject())
                {
                    var ctrl = (string?)token?["controller"] ?? string.Empty;
                    // Without the controller there is no page list to compare, so the gear's pages
                    // are not checked.
                    if (!controllers.TryGetValue(ctrl, out var pages))
                    {
                        problems.Add($"{where}: child '{name}' gear '{kind}' names no controller '{ctrl}'");
                        continue;
                    }

                    // Pages come from both the "pages" array and the property names of "values".
                    // An unknown page listed in both is reported twice.
                    var used = ((token?["pages"] as JArray)?.Select(p => (string?)p ?? string.Empty) ?? Enumerable.Empty<string>())
                        .Concat(((token?["values"] as JObject)?.Properties().Select(p => p.Name)) ?? Enumerable.Empty<string>());
                    foreach (var p in used.Where(p => !pages.Contains(p)))
                    {
                        problems.Add($"{where}: child '{name}' gear '{kind}' names no page '{p}' of '{ctrl}'");
                    }
                }
            }

            foreach (var t in (def["transitions"] as JArray)?.OfType<JObject>() ?? Enumerable.Empty<JObject>())
            {
                foreach (var k in (t["items"] as JArray)?.OfType<JObject>() ?? Enumerable.Empty<JObject>())
                {
                    var target = (string?)k["target"] ?? string.Empty;
                    // An empty or absent target is accepted; only a named one must match a child.
                    if (target.Length > 0 && !names.Contains(target))
                    {
                        problems.Add($"{where}: transition '{(string?)t["name"]}' targets no child '{target}'");
                    }

                    // The lookup must come first, as it supplies the page set. An absent "page" is
                    // compared as an empty name, so it is reported unless the controller has a
                    // page with that name.
                    if ((string?)k["type"] == "controller" && (!controllers.TryGetValue((string?)k["controller"] ?? string.Empty, out var pages) || !pages.Contains((string?)k["page"] ?? string.Empty)))
                    {
                        problems.Add($"{where}: transition '{(string?)t["name"]}' sets a missing controller page");
                    }
                }
            }
        }

        return problems;
    }

    private static bool Resolves(UiPackage package, string src, bool plainKeyAllowed)
    {
        // Full URLs may point into other packages and must resolve even under "url".
        if (src.StartsWith("ui://", StringComparison.Ordinal))
        {
            return UiPackages.GetItemByUrl(src) != null;
        }

        // A plain name is looked up in this package only. Under "url" a miss still passes, so
        // "icons/a" is accepted there but reported under "src" or "item" when no such item exists.
        return package.GetItem(src) != null || plainKeyAllowed;
    }
}
