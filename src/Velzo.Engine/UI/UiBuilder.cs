/*
 * Turns package items and their JSON definitions into UiObject trees. Build makes an image
 * directly or hands a component to BuildComponent, which sets the basics, then adds controllers,
 * children, gears and transitions, and applies the widget settings last. BuildChild handles one
 * child entry by its type, fetches nested items through UiPackages and ends with the properties
 * that child kinds share. The order matters, because a gear needs both its child object and a
 * controller found by name. Missing keys take defaults, and several kinds of bad content are
 * reported through UiPackages.ReportOnce and left out.
 */
using Newtonsoft.Json.Linq;

namespace Velzo.Engine.UI;

/// <summary>Builds widget trees from package definitions.</summary>
internal static class UiBuilder
{
    /// <summary>
    /// Limit on component builds open at the same time on one thread. Build checks it before
    /// counting up, so 16 may be open and a 17th gets a report and null instead of nesting on
    /// towards a stack overflow.
    /// </summary>
    private const int MaxNesting = 16;
#pragma warning disable IDE1006 // thread-static fields are t_
    /// <summary>
    /// Each thread counts its own open builds, so trees built at once on two threads don't use up
    /// each other's limit. The count starts at 0 on a new thread.
    /// </summary>
    [ThreadStatic]
    private static int t_depth;
#pragma warning restore IDE1006

    public static UiObject? Build(UiPackageItem item)
    {
        switch (item.Type)
        {
            case UiItemType.Image:
                var img = new UiImage { Name = item.Name, Key = item.File, Shape = item.Shape, ResourceUrl = item.Url };
                // Without a colour in the item, the image keeps the one it was created with.
                if (item.HasColor)
                {
                    img.Color = item.Color;
                }

                img.SetSize(item.Width, item.Height);
                return img;
            case UiItemType.Component:
                if (t_depth >= MaxNesting)
                {
                    UiPackages.ReportOnce($"UI: '{item.Url}' nests itself too deep");
                    return null;
                }

                t_depth++;
                // The finally block restores the count even when a definition makes the build
                // throw; otherwise each failure would cost this thread one nesting level for good.
                try
                {
                    return BuildComponent(item);
                }
                finally
                {
                    t_depth--;
                }

            default:
                UiPackages.ReportOnce($"UI: '{item.Url}' is not a displayable item");
                return null;
        }
    }

    private static UiComponent NewComponent(UiPackageItem item)
    {
        // An extension registered for this URL wins over the built-in widget named by the item.
        // BuildComponent treats both alike, so a custom object also gets its size, children and
        // settings from the definition.
        var custom = UiPackages.FindExtension(item.Url);
        if (custom != null)
        {
            return custom();
        }

        return item.Extension switch
        {
            "button" => new UiButton(),
            "progressBar" => new UiProgressBar(),
            "slider" => new UiSlider(),
            "comboBox" => new UiComboBox(),
            _ => new UiComponent(),
        };
    }

    private static UiComponent BuildComponent(UiPackageItem item)
    {
        // A component item must carry a definition; with null, the first key read below throws.
        var def = item.Definition!;
        var c = NewComponent(item);
        c.Name = item.Name;
        c.ResourceUrl = item.Url;
        c.SetSize(item.Width, item.Height);
        if (def["opaque"] is JValue op)
        {
            c.Opaque = (bool)op;
        }

        c.CustomData = (string?)def["customData"];
        switch ((string?)def["overflow"])
        {
            case "hidden":
                c.ClipChildren = true;
                break;
            case "scroll":
                // Vertical is the default direction. "both" turns on both flags, and a word that
                // is none of the three turns on neither.
                var dir = (string?)def["scroll"] ?? "vertical";
                c.EnableScrolling(dir is "vertical" or "both", dir is "horizontal" or "both");
                break;
        }

        if (def["controllers"] is JArray ctrls)
        {
            foreach (var t in ctrls.OfType<JObject>())
            {
                // Null page entries become empty strings instead of being dropped, so page indexes
                // still match positions in the JSON array.
                var pages = t["pages"] is JArray pa ? pa.Select(p => (string?)p ?? string.Empty).ToArray() : Array.Empty<string>();
                // An unnamed controller is numbered by how many the component already has: after
                // one existing controller it becomes "c1". Gears can refer to it by that name.
                var ctrl = new UiController((string?)t["name"] ?? "c" + c.Controllers.Count.ToString(CultureInfo.InvariantCulture), pages);
                c.AddController(ctrl);
                // Only an index inside the page list is applied: with three pages, 0 to 2 are
                // taken, while -1 or 3 leaves the controller's initial selection.
                if (t["selected"] is JValue sel && (int)sel >= 0 && (int)sel < pages.Length)
                {
                    ctrl.SetSelectedIndex((int)sel);
                }
            }
        }

        var childDefs = def["children"] as JArray;
        // Children that could not be built are dropped, so positions here can differ from those in
        // the JSON. The pairs keep each object with its own definition for the gear pass.
        var built = new List<(UiObject Obj, JObject Def)>();
        if (childDefs != null)
        {
            foreach (var cd in childDefs.OfType<JObject>())
            {
                var child = BuildChild(item.Package, cd);
                if (child != null)
                {
                    c.AddChild(child);
                    built.Add((child, cd));
                }
            }
        }

        // Gears bind after every child exists, to the controllers of this component.
        foreach (var (obj, cd) in built)
        {
            if (cd["gears"] is JObject gears)
            {
                ReadGears(c, obj, gears);
            }
        }

        if (def["transitions"] is JArray trans)
        {
            foreach (var t in trans.OfType<JObject>())
            {
                c.AddTransition(ReadTransition(t));
            }
        }

        // Applies the settings of the component's own definition. When a child entry uses this
        // component, BuildChild calls ApplyExtension again with the entry's JSON, so a component
        // title of "OK" gives way to a child title of "Cancel".
        ApplyExtension(c, def);
        return c;
    }

    /// <summary>Widget settings that may sit on a component definition or on the child that uses it.</summary>
    private static void ApplyExtension(UiComponent c, JObject def)
    {
        // An absent key leaves the current value alone, which lets a child entry override single
        // settings. titleKey is read only when title is present, because title is passed along
        // with it to Translate.
        if ((string?)def["title"] is { } title)
        {
            c.Text = UiStrings.Translate((string?)def["titleKey"], title);
        }

        if ((string?)def["icon"] is { } icon)
        {
            c.Icon = icon;
        }

        switch (c)
        {
            case UiButton b:
                if ((string?)def["mode"] is { } mode)
                {
                    // A mode other than "check" or "radio" sets Common, whereas a missing mode
                    // keeps what the button has.
                    b.Mode = mode == "check" ? UiButtonMode.Check : mode == "radio" ? UiButtonMode.Radio : UiButtonMode.Common;
                }

                if (def["selected"] is JValue sel)
                {
                    b.Selected = (bool)sel;
                }

                if ((string?)def["sound"] is { } sound)
                {
                    b.Sound = sound;
                }

                break;
            case UiProgressBar p:
                // Missing bounds keep their current values. The range goes in before the value, so
                // the value's setter runs with the new range, and Refresh comes once all three are
                // in place.
                p.Min = (double?)def["min"] ?? p.Min;
                p.Max = (double?)def["max"] ?? p.Max;
                if (def["value"] is JValue pv)
                {
                    p.Value = (double)pv;
                }

                p.Refresh();
                break;
            case UiSlider s:
                // Range and whole-number mode are set first, so they are in force when Value is
                // assigned.
                s.Min = (double?)def["min"] ?? s.Min;
                s.Max = (double?)def["max"] ?? s.Max;
                s.WholeNumbers = (bool?)def["wholeNumbers"] ?? s.WholeNumbers;
                s.Value = (double?)def["value"] ?? s.Value;
                break;
            case UiComboBox cb:
                if (def["values"] is JArray vals)
                {
                    cb.Values = vals.Select(v => (string?)v ?? string.Empty).ToArray();
                }

                if (def["items"] is JArray items)
                {
                    cb.Items = items.Select(v => (string?)v ?? string.Empty).ToArray();
                }

                // Comes after Values and Items, so the index is assigned when the new lists are
                // already there.
                if (def["selectedIndex"] is JValue si)
                {
                    cb.SelectedIndex = (int)si;
                }

                break;
        }
    }

    /// <summary>
    /// Returns null for an entry that can't be built, and the caller leaves it out. An entry
    /// without a type is a graph; a type outside the named cases counts as a reference to a package
    /// item and needs a src.
    /// </summary>
    private static UiObject? BuildChild(UiPackage package, JObject d)
    {
        var type = (string?)d["type"] ?? "graph";
        UiObject? o;
        switch (type)
        {
            case "graph":
                var g = new UiGraph
                {
                    Shape = ReadShape((string?)d["shape"], UiShape.Rect),
                    FillColor = ReadColor(d["color"], UiColor.White),
                    LineColor = ReadColor(d["lineColor"], UiColor.Black),
                    LineSize = (float?)d["lineSize"] ?? 0f,
                    TextureKey = (string?)d["texture"],
                };
                o = g;
                break;
            case "image":
                var img = new UiImage();
                img.SetSprite(Resolve(package, (string?)d["src"]));
                if (d["color"] != null)
                {
                    img.Color = ReadColor(d["color"], UiColor.White);
                }

                img.FillMethod = ReadFill((string?)d["fill"]);
                img.FillAmount = (float?)d["fillAmount"] ?? 1f;
                // A known package item gives the image its starting size. ReadCommon runs later
                // and replaces it when the entry has a size of its own.
                var item = UiPackages.GetItemByUrl(Resolve(package, (string?)d["src"]) ?? string.Empty);
                if (item != null)
                {
                    img.SetSize(item.Width, item.Height);
                }

                o = img;
                break;
            case "text":
            case "richtext":
            case "input":
                o = ReadText(d, type);
                break;
            case "loader":
                var l = new UiLoader
                {
                    Fill = Enum.TryParse<UiLoaderFill>((string?)d["fill"] ?? "Scale", true, out var lf) ? lf : UiLoaderFill.Scale,
                    Color = ReadColor(d["color"], UiColor.White),
                    FillMethod = ReadFill((string?)d["fillMethod"]),
                };
                // Url is assigned after the initializer, so its setter runs with fill, colour and
                // fill method already chosen.
                l.Url = Resolve(package, (string?)d["url"]);
                o = l;
                break;
            case "list":
                o = ReadList(package, d);
                break;
            default:
                var src = Resolve(package, (string?)d["src"]);
                if (src == null)
                {
                    UiPackages.ReportOnce($"UI: child '{(string?)d["name"]}' of package '{package.Name}' has no src");
                    return null;
                }

                o = UiPackages.CreateObjectFromUrl(src);
                if (o is UiComponent comp)
                {
                    ApplyExtension(comp, d);
                }

                break;
        }

        if (o == null)
        {
            return null;
        }

        ReadCommon(o, d);
        return o;
    }

    /// <summary>
    /// Runs after the type-specific code, so what it sets wins. Name, Size, Touchable and
    /// CustomData fall back to what the object already has, while the other plain properties go to
    /// fixed defaults when their key is missing.
    /// </summary>
    private static void ReadCommon(UiObject o, JObject d)
    {
        o.Name = (string?)d["name"] ?? o.Name;
        var xy = ReadVector(d["xy"], Vector2.Zero);
        o.SetXY(xy.X, xy.Y);
        // The size may be an array or one number: [80, 30] gives 80 by 30, and 40 gives 40 by 40.
        if (d["size"] != null)
        {
            o.Size = ReadVector(d["size"], o.Size);
        }

        var pivot = ReadVector(d["pivot"], Vector2.Zero);
        o.SetPivot(pivot.X, pivot.Y);
        var scale = ReadVector(d["scale"], Vector2.One);
        o.SetScale(scale.X, scale.Y);
        o.Rotation = (float?)d["rotation"] ?? 0f;
        o.Alpha = (float?)d["alpha"] ?? 1f;
        o.Visible = (bool?)d["visible"] ?? true;
        o.Touchable = (bool?)d["touchable"] ?? o.Touchable;
        o.Grayed = (bool?)d["grayed"] ?? false;
        o.Draggable = (bool?)d["draggable"] ?? false;
        o.SortingOrder = (int?)d["sortingOrder"] ?? 0;
        o.CustomData = (string?)d["customData"] ?? o.CustomData;
        if (d["relations"] is JArray rel)
        {
            foreach (var r in rel)
            {
                // Names match without regard to case and add up as flags; an unknown name is
                // skipped without a report.
                if (Enum.TryParse<UiRelation>((string?)r, true, out var flag))
                {
                    o.Relations |= flag;
                }
            }
        }
    }

    private static UiText ReadText(JObject d, string type)
    {
        UiText t = type == "input" ? new UiTextInput
        {
            Password = (bool?)d["password"] ?? false,
            MaxLength = (int?)d["maxLength"] ?? 0,
            Prompt = (string?)d["prompt"],
        } : new UiText();
        // A richtext entry is rich whatever ubb says; for text and input, ubb switches it on.
        t.Rich = type == "richtext" || ((bool?)d["ubb"] ?? false);
        t.FontSize = (float?)d["fontSize"] ?? 24f;
        t.Color = ReadColor(d["color"], UiColor.White);
        t.Align = Enum.TryParse<UiAlign>((string?)d["align"] ?? "left", true, out var a) ? a : UiAlign.Left;
        t.VerticalAlign = Enum.TryParse<UiVerticalAlign>((string?)d["valign"] ?? "top", true, out var va) ? va : UiVerticalAlign.Top;
        t.AutoSize = Enum.TryParse<UiAutoSize>((string?)d["autoSize"] ?? "none", true, out var au) ? au : UiAutoSize.None;
        t.Ellipsis = (bool?)d["ellipsis"] ?? false;
        t.WordWrap = (bool?)d["wrap"] ?? false;
        t.Bold = (bool?)d["bold"] ?? false;
        t.OutlineSize = (float?)d["outline"] ?? 0f;
        t.OutlineColor = ReadColor(d["outlineColor"], UiColor.Black);
        t.Font = (string?)d["font"];
        t.TemplateVars = (bool?)d["vars"] ?? false;
        // The comparison binds tighter than ??, so an explicit touchable wins and otherwise only
        // an input gets true. ReadCommon preserves the result because it falls back to the
        // object's own Touchable.
        t.Touchable = (bool?)d["touchable"] ?? type == "input";
        // Size goes in before Text, so the text is assigned with its box, font and wrapping
        // already set. ReadCommon applies the same size again afterwards.
        if (d["size"] != null)
        {
            t.Size = ReadVector(d["size"], t.Size);
        }

        t.Text = UiStrings.Translate((string?)d["key"], (string?)d["text"] ?? string.Empty);
        return t;
    }

    private static UiList ReadList(UiPackage package, JObject d)
    {
        var list = new UiList
        {
            DefaultItem = Resolve(package, (string?)d["item"]),
            Layout = (string?)d["layout"] switch { "row" => UiListLayout.Row, "flow" => UiListLayout.Flow, _ => UiListLayout.Column },
            LineGap = (float?)d["lineGap"] ?? 0f,
            ColumnGap = (float?)d["columnGap"] ?? 0f,
            AutoResizeItem = (bool?)d["autoResizeItem"] ?? true,
            SelectionEnabled = (string?)d["selection"] != "none",
        };
        if (d["size"] != null)
        {
            list.Size = ReadVector(d["size"], list.Size);
        }

        // A missing overflow counts as "scroll", so lists scroll unless told otherwise. The
        // arguments are vertical, then horizontal: a column list scrolls vertically and a row list
        // horizontally.
        if ((string?)d["overflow"] is "scroll" or null)
        {
            list.EnableScrolling(list.Layout == UiListLayout.Column, list.Layout == UiListLayout.Row);
        }
        else if ((string?)d["overflow"] == "hidden")
        {
            list.ClipChildren = true;
        }

        // Done before the items are read, so virtual mode is already on when items are added or
        // NumItems is set.
        if ((bool?)d["virtual"] == true)
        {
            list.SetVirtual();
        }

        // The items key has two forms. An array adds its entries one by one and fills in title,
        // icon and name, while an integer such as 20 only sets the number of items; 20.0 is a
        // Float token and is ignored.
        if (d["items"] is JArray items)
        {
            foreach (var it in items.OfType<JObject>())
            {
                var o = list.AddItemFromPool(Resolve(package, (string?)it["src"]));
                if (o == null)
                {
                    continue;
                }

                if ((string?)it["title"] is { } title)
                {
                    o.Text = UiStrings.Translate((string?)it["key"], title);
                }

                if ((string?)it["icon"] is { } icon)
                {
                    // Resolved against the list's package, so a bare item name works as an icon.
                    o.Icon = Resolve(package, icon);
                }

                if ((string?)it["name"] is { } name)
                {
                    o.Name = name;
                }
            }
        }
        else if (d["items"] is JValue count && count.Type == JTokenType.Integer)
        {
            list.NumItems = (int)count;
        }

        return list;
    }

    /// <summary>
    /// Each key names a gear kind, matched without regard to case. A bad entry is reported and
    /// skipped, and the remaining ones still bind.
    /// </summary>
    private static void ReadGears(UiComponent owner, UiObject obj, JObject gears)
    {
        foreach (var (kindName, token) in gears)
        {
            if (token is not JObject g || !Enum.TryParse<UiGearKind>(kindName, true, out var kind))
            {
                UiPackages.ReportOnce($"UI: unknown gear '{kindName}' on '{obj.Name}' in '{owner.ResourceUrl}'");
                continue;
            }

            // Searches the owner component alone, which is why BuildComponent adds controllers
            // before it reads gears.
            var ctrl = owner.GetController((string?)g["controller"] ?? string.Empty);
            if (ctrl == null)
            {
                UiPackages.ReportOnce($"UI: gear on '{obj.Name}' in '{owner.ResourceUrl}' names no controller '{(string?)g["controller"]}'");
                continue;
            }

            var gear = new UiGear(obj, kind, ctrl);
            if (g["pages"] is JArray pages)
            {
                foreach (var p in pages)
                {
                    gear.AddPage((string?)p ?? string.Empty);
                }
            }

            if (g["values"] is JObject values)
            {
                foreach (var (page, v) in values)
                {
                    // The stored type follows the kind: {"a": [10, 20]} under an XY gear stores a
                    // Vector2 for page "a", a colour gear stores a UiColor, and other kinds store
                    // text. A JSON null for a text kind leaves the page without a value.
                    object? value = kind switch
                    {
                        UiGearKind.XY or UiGearKind.Size => ReadVector(v, Vector2.Zero),
                        UiGearKind.Color => ReadColor(v, UiColor.White),
                        _ => (string?)v,
                    };
                    if (value != null)
                    {
                        gear.SetValue(page, value);
                    }
                }
            }

            obj.AddGear(gear);
        }
    }

    private static UiTransition ReadTransition(JObject t)
    {
        var tr = new UiTransition((string?)t["name"] ?? string.Empty);
        // A transition without an items array is still returned, with its name but no keys.
        if (t["items"] is not JArray items)
        {
            return tr;
        }

        foreach (var i in items.OfType<JObject>())
        {
            // An unknown key type drops only this key; the rest of the transition is still read.
            if (!Enum.TryParse<UiTransitionKind>((string?)i["type"] ?? string.Empty, true, out var kind))
            {
                UiPackages.ReportOnce($"UI: transition '{tr.Name}' has an unknown key type '{(string?)i["type"]}'");
                continue;
            }

            var item = new UiTransitionItem
            {
                Kind = kind,
                Time = (float?)i["time"] ?? 0f,
                Duration = (float?)i["duration"] ?? 0f,
                TargetName = (string?)i["target"] ?? string.Empty,
                Ease = UiEasing.Parse((string?)i["ease"]),
            };
            switch (kind)
            {
                case UiTransitionKind.Color:
                    item.FromColor = ReadColor(i["from"], UiColor.White);
                    item.ToColor = ReadColor(i["to"] ?? i["value"], UiColor.White);
                    break;
                case UiTransitionKind.Visible:
                    item.BoolValue = (bool?)i["value"] ?? true;
                    break;
                case UiTransitionKind.Controller:
                    item.StringValue = (string?)i["controller"];
                    item.PageValue = (string?)i["page"];
                    break;
                case UiTransitionKind.Sound:
                    item.StringValue = (string?)i["value"];
                    // The volume is carried in From. The one-argument constructor puts it in all
                    // four components, with 1 when the key is missing.
                    item.From = new Vector4((float?)i["volume"] ?? 1f);
                    break;
                default:
                    // The value key stands in for a missing end. With only "value": 5, From and To
                    // both become (5, 0, 0, 0); adding "from": 1 makes the key go from 1 to 5. An
                    // explicit null is still a token, so it blocks this fallback and reads as
                    // zero.
                    item.From = ReadVector4(i["from"] ?? i["value"]);
                    item.To = ReadVector4(i["to"] ?? i["value"]);
                    break;
            }

            tr.AddItem(item);
        }

        return tr;
    }

    /// <summary>"Name" means an item of the same package; "ui://…" and plain keys pass through.</summary>
    internal static string? Resolve(UiPackage package, string? src)
    {
        // Null means that no source was given, which BuildChild reports for a package reference.
        if (string.IsNullOrEmpty(src))
        {
            return null;
        }

        // The comparison is ordinal, so the prefix must be in lower case to count.
        if (src.StartsWith("ui://", StringComparison.Ordinal))
        {
            return src;
        }

        // A package item wins over a plain key of the same name. A name the package doesn't know
        // comes back unchanged, so a misspelt one goes unnoticed here.
        return package.GetItem(src) != null ? UiPackages.GetItemUrl(package.Name, src) : src;
    }

    /// <summary>
    /// Takes the first two entries of an array, or one number for both axes: 2 gives (2, 2). A
    /// shorter array, a string or a missing token gives the fallback.
    /// </summary>
    internal static Vector2 ReadVector(JToken? t, Vector2 fallback)
    {
        if (t is JArray a && a.Count >= 2)
        {
            return new Vector2((float)a[0], (float)a[1]);
        }

        if (t is JValue v && v.Type is JTokenType.Float or JTokenType.Integer)
        {
            return new Vector2((float)v);
        }

        return fallback;
    }

    /// <summary>
    /// Fills X and Y only, with 0 for what is missing: [3] gives (3, 0, 0, 0) and [3, 4, 5] gives
    /// (3, 4, 0, 0). A plain number goes in X alone, whereas ReadVector copies it to both axes.
    /// </summary>
    private static Vector4 ReadVector4(JToken? t)
    {
        if (t is JArray a)
        {
            return new Vector4(a.Count > 0 ? (float)a[0] : 0f, a.Count > 1 ? (float)a[1] : 0f, 0f, 0f);
        }

        return t is JValue v && v.Type is JTokenType.Float or JTokenType.Integer ? new Vector4((float)v, 0f, 0f, 0f) : Vector4.Zero;
    }

    /// <summary>
    /// Matches exact lower-case words; anything else, null included, gives the caller's fallback.
    /// </summary>
    internal static UiShape ReadShape(string? s, UiShape fallback) => s switch
    {
        "rect" => UiShape.Rect,
        "ellipse" => UiShape.Ellipse,
        "none" => UiShape.None,
        _ => fallback,
    };

    /// <summary>
    /// Two spellings lead to Radial360. A missing or unknown word gives None without a report.
    /// </summary>
    private static UiFillMethod ReadFill(string? s) => s switch
    {
        "horizontal" => UiFillMethod.Horizontal,
        "vertical" => UiFillMethod.Vertical,
        "radial360" or "radial" => UiFillMethod.Radial360,
        _ => UiFillMethod.None,
    };

    /// <summary>
    /// The fallback covers text that UiColor can't parse. The token itself must be a simple value,
    /// because casting an array or object to string throws.
    /// </summary>
    private static UiColor ReadColor(JToken? t, UiColor fallback) =>
        UiColor.TryParse((string?)t, out var c) ? c : fallback;
}
