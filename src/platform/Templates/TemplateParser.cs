/*
 * Turns an XML template into a checked tree of element definitions, and an XML style sheet into
 * named, flattened looks that such trees draw on. When there is a sheet, ParseStyles runs first:
 * it fills the palette of the PropertyContext that ParseTemplate then shares, and returns the
 * styles that nodes name. Both load the document and walk it with a parser instance that holds the
 * file name, context and sheet. Mutable drafts (Layout, Comp, Style) collect what is written and
 * merge it over styles; ParseNode freezes them into definitions. A broken rule ends the read with
 * a TemplateException carrying file and line.
 */
using System.Numerics;
using System.Xml;
using System.Xml.Linq;

namespace Juyi.Platform;

/// <summary>Named looks from the style sheet: a rectangle, a tag and components with property values.</summary>
public sealed class StyleSheet
{
    /// <summary>
    /// Null palettes become an empty map, so Colour on a sheet without colours returns null instead
    /// of failing.
    /// </summary>
    internal StyleSheet(IReadOnlyDictionary<string, TemplateParser.Style> styles,
        IReadOnlyDictionary<string, IReadOnlyDictionary<string, Color>> palettes = null)
    {
        Styles = styles;
        Palettes = palettes ?? new Dictionary<string, IReadOnlyDictionary<string, Color>>();
    }

    internal IReadOnlyDictionary<string, TemplateParser.Style> Styles { get; }
    /// <summary>
    /// Serves where there is no style sheet, and inside ParseStyles while the sheet is still being
    /// read. It holds no names, so a style= on a node read against it is a fault.
    /// </summary>
    public static readonly StyleSheet Empty = new(new Dictionary<string, TemplateParser.Style>());
    public IEnumerable<string> Names => Styles.Keys;

    /// <summary>Named colour sets: "" the main one (what templates' <c>@name</c> values read), others by their name.</summary>
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, Color>> Palettes { get; }

    /// <summary>A colour of a set, falling back to the main set; null when neither names it.</summary>
    public Color? Colour(string name, string set = "")
    {
        // An unknown set, or a set that lacks the name, falls through to the main one. If "night"
        // holds ink but not paper, ink comes from night and paper from the main set.
        if (!string.IsNullOrEmpty(set) && Palettes.TryGetValue(set, out var s) && s.TryGetValue(name, out var c)) return c;
        return Palettes.TryGetValue("", out var main) && main.TryGetValue(name, out var m) ? m : null;
    }
}

/// <summary>Reads template and style files into definitions, checking every element, attribute and value.</summary>
internal sealed class TemplateParser
{
    internal const string NodeElement = "node";
    /// <summary>Base styles one above the other; the game's sheet uses two or three.</summary>
    internal const int MaxStyleChain = 32;
    /// <summary>
    /// Feeds the list of known names in the "unknown attribute" message. What a node accepts is
    /// decided by the switch in ParseNode and by ReadLayoutAttribute, so a new attribute has to be
    /// handled there as well as named here.
    /// </summary>
    private static readonly HashSet<string> NodeAttributes = new(StringComparer.Ordinal)
        { "name", "tag", "active", "style", "class", "rect", "anchor", "pivot", "pos", "size", "offsets", "scale" };

    private readonly string _file;
    /// <summary>
    /// Shared by the reads of one library: ParseStyles writes the main colours into its Palette,
    /// and ParseValue passes it to the property's Parse.
    /// </summary>
    private readonly PropertyContext _context;
    private readonly StyleSheet _styles;

    private TemplateParser(string file, PropertyContext context, StyleSheet styles)
    {
        _file = file;
        _context = context;
        _styles = styles ?? StyleSheet.Empty;
    }

    // ---- drafts ----

    internal sealed class Layout
    {
        /// <summary>
        /// Null means "not written", which Over must be able to tell from a written zero. The two
        /// offsets are set together: LayoutDefinition.Apply tests OffsetMin and then reads the
        /// value of both.
        /// </summary>
        public Vector2? AnchorMin, AnchorMax, Pivot, Position, Size, OffsetMin, OffsetMax, Scale;

        /// <summary>This layout over a base one; corner offsets and position/size replace each other.</summary>
        public Layout Over(Layout b)
        {
            if (b == null) return this;
            // The two ways of placing a rectangle exclude each other, so writing one drops the
            // other from the base. Over a base with offsets="10", a node with size="200,50" ends
            // with that size, no offsets and no position. A node with pos= alone still takes the
            // base's size.
            bool offsets = OffsetMin.HasValue, placed = Position.HasValue || Size.HasValue;
            return new Layout
            {
                AnchorMin = AnchorMin ?? b.AnchorMin,
                AnchorMax = AnchorMax ?? b.AnchorMax,
                Pivot = Pivot ?? b.Pivot,
                Position = Position ?? (offsets ? null : b.Position),
                Size = Size ?? (offsets ? null : b.Size),
                OffsetMin = OffsetMin ?? (placed ? null : b.OffsetMin),
                OffsetMax = OffsetMax ?? (placed ? null : b.OffsetMax),
                Scale = Scale ?? b.Scale,
            };
        }

        /// <summary>
        /// Anchors and pivot get their defaults here. Position and size stay null when unwritten,
        /// because LayoutDefinition.Apply picks the default size from the final anchors, axis by
        /// axis.
        /// </summary>
        public LayoutDefinition Freeze()
        {
            var centre = new Vector2(0.5f, 0.5f);
            return new LayoutDefinition(AnchorMin ?? centre, AnchorMax ?? AnchorMin ?? centre, Pivot ?? centre,
                Position, Size, OffsetMin, OffsetMax, Scale);
        }
    }

    internal sealed class Comp
    {
        public ComponentSchema Schema;
        public int Line;
        public readonly List<(TemplateProperty Property, object Value)> Values = new();

        /// <summary>
        /// A repeated property is replaced where it stands, so it keeps its first place in the
        /// order in which Build applies the values. It also keeps one entry per property, which
        /// ComponentDefinition.ValuesByName relies on: ToDictionary throws on a duplicate key.
        /// </summary>
        public void Set(TemplateProperty property, object value)
        {
            int i = Values.FindIndex(v => v.Property == property);
            if (i >= 0) Values[i] = (property, value);
            else Values.Add((property, value));
        }

        /// <summary>
        /// The list is new but the values in it are shared, so Set on the copy leaves the source
        /// draft alone.
        /// </summary>
        public Comp Clone()
        {
            var c = new Comp { Schema = Schema, Line = Line };
            c.Values.AddRange(Values);
            return c;
        }
    }

    /// <summary>
    /// A resolved style: tag, rectangle and components already include those of its bases, so a
    /// node needs one lookup and no walk up the chain. Nodes and derived styles share it and must
    /// clone the components before changing them.
    /// </summary>
    internal sealed class Style
    {
        public string Name;
        public string Tag;
        public Layout Layout;
        public List<Comp> Components;
    }

    // ---- entry points ----

    public static TemplateDefinition ParseTemplate(string file, string resourcePath, PropertyContext context, StyleSheet styles)
    {
        var doc = Load(file);
        var p = new TemplateParser(file, context, styles);
        var root = doc.Root;
        if (root.Name.LocalName != NodeElement)
            throw p.Fault(root, $"a template's root element is <{NodeElement}>, not <{root.Name.LocalName}>");
        if (root.Attribute("name") != null)
            throw p.Fault(root.Attribute("name"), "the root takes its name from the file; remove name=");
        // The root's definition keeps a null name; TemplateDefinition.Instantiate supplies the
        // instance name when it builds the tree.
        var def = p.ParseNode(root, isRoot: true);
        var texts = new List<(string, float)>();
        CollectTexts(def, texts);
        return new TemplateDefinition(resourcePath, file, def, texts);
    }

    /// <summary>
    /// Works in passes: palettes, then the raw style elements by name, then their resolution. Thus
    /// a style can use a colour or a base written further down the file.
    /// </summary>
    public static StyleSheet ParseStyles(string file, PropertyContext context)
    {
        var doc = Load(file);
        var p = new TemplateParser(file, context, null);
        var root = doc.Root;
        if (root.Name.LocalName != "styles") throw p.Fault(root, $"a style sheet's root element is <styles>, not <{root.Name.LocalName}>");
        var raw = new Dictionary<string, (XElement El, string Base)>(StringComparer.Ordinal);
        var palettes = new Dictionary<string, IReadOnlyDictionary<string, Color>>(StringComparer.Ordinal);
        // Colours first: styles may name them wherever they are written.
        foreach (var el in root.Elements().Where(e => e.Name.LocalName == "palette"))
        {
            // A palette without a name and one with name="" share the key "", so having both
            // counts as giving the main palette twice.
            var set = el.Attribute("name")?.Value ?? "";
            if (palettes.ContainsKey(set)) throw p.Fault(el, set == "" ? "the main palette is given twice" : $"palette '{set}' is given twice");
            var colours = new Dictionary<string, Color>(StringComparer.Ordinal);
            foreach (var c in el.Elements())
            {
                var cname = c.Attribute("name")?.Value;
                if (c.Name.LocalName != "color" || string.IsNullOrWhiteSpace(cname))
                    throw p.Fault(c, "a palette holds <color name=\"…\" value=\"#rrggbb\"/> elements");
                if (!TemplateValues.TryColor(c.Attribute("value")?.Value, out var colour))
                    throw p.Fault(c, $"colour '{cname}' needs a value #rrggbb or #rrggbbaa");
                if (!colours.TryAdd(cname, colour)) throw p.Fault(c, $"colour '{cname}' is given twice");
            }
            palettes[set] = colours;
        }
        // Must come before the styles are resolved, because parsing their values reads colours
        // from this context.
        if (palettes.TryGetValue("", out var mainSet))
            foreach (var kv in mainSet) context.Palette[kv.Key] = kv.Value;
        // Other sets may override main colours but not add new names. A "night" set giving ink is
        // refused if the main palette has no ink.
        foreach (var set in palettes.Keys)
            foreach (var cname in palettes[set].Keys)
                if (set != "" && !context.Palette.ContainsKey(cname))
                    throw p.Fault(root, $"palette '{set}' gives '{cname}', which the main palette lacks");
        foreach (var el in root.Elements())
        {
            if (el.Name.LocalName == "palette") continue;
            if (el.Name.LocalName != "style") throw p.Fault(el, $"unknown element <{el.Name.LocalName}> in a style sheet (only <palette> and <style>)");
            var name = el.Attribute("name")?.Value;
            if (string.IsNullOrWhiteSpace(name)) throw p.Fault(el, "a <style> needs a name");
            if (raw.ContainsKey(name)) throw p.Fault(el, $"style '{name}' is defined twice");
            raw[name] = (el, el.Attribute("base")?.Value);
        }
        var done = new Dictionary<string, Style>(StringComparer.Ordinal);
        // The visiting set is new for each name, since it describes one chain of bases; the
        // finished styles carry over in done.
        foreach (var name in raw.Keys) p.ResolveStyle(name, raw, done, new HashSet<string>());
        return new StyleSheet(done, palettes);
    }

    /// <summary>
    /// Resolves the base first, lays the style's own controls, tag and rectangle over it, and
    /// stores the result in done, so a base shared by several styles is merged once. Finished
    /// styles return before they are added to visiting, so MaxStyleChain limits the depth of calls:
    /// the 33rd unfinished style in a row throws.
    /// </summary>
    private Style ResolveStyle(string name, Dictionary<string, (XElement El, string Base)> raw, Dictionary<string, Style> done, HashSet<string> visiting)
    {
        if (done.TryGetValue(name, out var s)) return s;
        var (el, baseName) = raw[name];
        // Add fails when the chain comes back to a style still being resolved. With a based on b
        // and b on a, the set holds both when a is asked for again.
        if (!visiting.Add(name)) throw Fault(el, $"style '{name}' is based on itself");
        // Each base is one call deeper; a chain as long as a hostile file could make would overflow the stack.
        if (visiting.Count > MaxStyleChain) throw Fault(el, $"style '{name}' stands on a chain of more than {MaxStyleChain} base styles");
        Style basis = null;
        if (baseName != null)
        {
            if (!raw.ContainsKey(baseName)) throw Fault(el.Attribute("base"), $"unknown base style '{baseName}'");
            basis = ResolveStyle(baseName, raw, done, visiting);
        }
        // Copies, because MergeComponent and Set change drafts in place and the base's own are
        // already stored in done.
        var comps = basis?.Components.Select(c => c.Clone()).ToList() ?? new List<Comp>();
        // Bars the same control twice within this element; one that the base also has is merged
        // instead.
        var own = new HashSet<ComponentSchema>();
        foreach (var child in el.Elements())
        {
            var comp = ParseComponent(child);
            if (!own.Add(comp.Schema)) throw Fault(child, $"a second <{comp.Schema.Name}> in one style");
            MergeComponent(comps, comp);
        }
        var layout = new Layout();
        string tag = basis?.Tag;
        var loose = new List<XAttribute>();
        foreach (var a in el.Attributes())
        {
            var an = a.Name.LocalName;
            if (an == "name" || an == "base") continue;
            if (an == "tag") { tag = a.Value; continue; }
            if (ReadLayoutAttribute(a, layout)) continue;
            if (an == "active" || an == "style" || an == "class") throw Fault(a, $"{an}= belongs on a node, not in a style");
            loose.Add(a);
        }
        // Sees this style's own attributes before the base is laid under them, so size= over a
        // base with offsets= is an override and not a clash.
        CheckLayout(el, layout);
        ApplyLooseAttributes(loose, comps);
        var style = new Style { Name = name, Tag = tag, Layout = layout.Over(basis?.Layout), Components = comps };
        done[name] = style;
        return style;
    }

    // ---- nodes ----

    private ElementDefinition ParseNode(XElement el, bool isRoot)
    {
        Style style = null;
        var styleAttr = el.Attribute("style");
        if (styleAttr != null && !_styles.Styles.TryGetValue(styleAttr.Value, out style))
            throw Fault(styleAttr, $"unknown style '{styleAttr.Value}'" + Known(_styles.Names));

        var comps = style?.Components.Select(c => c.Clone()).ToList() ?? new List<Comp>();
        var own = new HashSet<ComponentSchema>();
        var children = new List<ElementDefinition>();
        // Walks all nodes rather than just the elements, so that stray text is refused; white
        // space and comments are passed over.
        foreach (var node in el.Nodes())
        {
            if (node is XText t && !string.IsNullOrWhiteSpace(t.Value))
                throw Fault(node, "text belongs in a <Label> (or its text= attribute)");
            if (node is not XElement child) continue;
            if (child.Name.LocalName == NodeElement) { children.Add(ParseNode(child, false)); continue; }
            var comp = ParseComponent(child);
            if (!own.Add(comp.Schema)) throw Fault(child, $"a second <{comp.Schema.Name}> on one node");
            MergeComponent(comps, comp);
        }

        string name = null, tag = style?.Tag;
        // Starts true whatever the style, as styles refuse active=.
        bool active = true;
        var layout = new Layout();
        var loose = new List<XAttribute>();
        XAttribute classAttr = null;
        foreach (var a in el.Attributes())
        {
            var an = a.Name.LocalName;
            switch (an)
            {
                case "name": name = a.Value; continue;
                case "tag": tag = a.Value; continue;
                case "style": continue;
                case "class": classAttr = a; continue;
                case "active":
                    if (!TemplateValues.TryBool(a.Value, out active)) throw Fault(a, $"active='{a.Value}' is not true or false");
                    continue;
            }
            if (ReadLayoutAttribute(a, layout)) continue;
            loose.Add(a);
        }
        CheckLayout(el, layout);
        ApplyLooseAttributes(loose, comps);

        // Classes join after the loose attributes are applied, so a bare attribute is not matched
        // against them and they start with no values. A class whose component is already there,
        // from the style, a child element or a dotted attribute, is a fault.
        if (classAttr != null)
        {
            foreach (var cls in classAttr.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!ComponentRegistry.TryGet(cls, out var schema))
                    throw Fault(classAttr, $"unknown class '{cls}'; the game registers its classes with ComponentRegistry.Register");
                if (comps.Any(c => c.Schema == schema)) throw Fault(classAttr, $"class '{cls}' is already on this node");
                comps.Add(new Comp { Schema = schema, Line = LineOf(classAttr) });
            }
        }

        // An unnamed child is called after its first component, and those from the style come
        // first. A node holding just a <Label> becomes "Label", an empty one "node".
        if (!isRoot && string.IsNullOrEmpty(name)) name = comps.Count > 0 ? comps[0].Schema.Name : NodeElement;
        var frozen = comps.Select(c => new ComponentDefinition(c.Schema, c.Values.ToArray(), c.Line)).ToArray();
        // An empty tag becomes null, so tag="" on a node removes the tag its style would give.
        return new ElementDefinition(name, string.IsNullOrEmpty(tag) ? null : tag, active, LineOf(el),
            layout.Over(style?.Layout).Freeze(), frozen, children.ToArray());
    }

    /// <summary>
    /// Yields just the values written on this element; the caller merges them over those from a
    /// style or base.
    /// </summary>
    private Comp ParseComponent(XElement el)
    {
        var kind = el.Name.LocalName;
        if (!ComponentRegistry.TryGet(kind, out var schema))
            throw Fault(el, $"unknown element <{kind}>; a node holds <{NodeElement}> children and controls" + Known(ComponentRegistry.Names));
        var comp = new Comp { Schema = schema, Line = LineOf(el) };
        foreach (var a in el.Attributes())
        {
            if (!schema.Properties.TryGetValue(a.Name.LocalName, out var property))
                throw Fault(a, $"unknown attribute '{a.Name.LocalName}' on <{kind}>" + Known(schema.Properties.Keys));
            comp.Set(property, ParseValue(property, a.Value, a, kind));
        }
        if (el.HasElements) throw Fault(el.Elements().First(), $"<{kind}> holds no elements");
        // Joins the pieces of text, CDATA included, so a comment in the middle does not cut the
        // text short.
        var text = string.Concat(el.Nodes().OfType<XText>().Select(t => t.Value));
        if (!string.IsNullOrWhiteSpace(text))
        {
            if (schema.ContentProperty == null) throw Fault(el, $"<{kind}> takes no inner text");
            if (el.Attribute(schema.ContentProperty) != null) throw Fault(el, $"<{kind}> has both {schema.ContentProperty}= and inner text");
            var property = schema.Properties[schema.ContentProperty];
            comp.Set(property, ParseValue(property, TrimBlock(text), el, kind));
        }
        return comp;
    }

    /// <summary>Inner text written across lines: each line trimmed, blank first and last lines dropped.</summary>
    private static string TrimBlock(string text)
    {
        // Blank lines inside the text stay: "\n  One\n\n  Two\n" becomes "One\n\nTwo".
        var lines = text.Replace("\r\n", "\n").Split('\n').Select(l => l.Trim()).ToList();
        while (lines.Count > 0 && lines[0].Length == 0) lines.RemoveAt(0);
        while (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        return string.Join("\n", lines);
    }

    /// <summary>A control written on a node adds to the same control from its style, value by value.</summary>
    private static void MergeComponent(List<Comp> comps, Comp comp)
    {
        // Changes the existing draft in place, so the list must hold clones, not a stored style's
        // own drafts. Properties the element does not write keep the style's values.
        var existing = comps.Find(c => c.Schema == comp.Schema);
        if (existing == null) { comps.Add(comp); return; }
        foreach (var (property, value) in comp.Values) existing.Set(property, value);
    }

    /// <summary>
    /// Attributes that are not the node's own set a control's property: "Label.text" names the control, a bare
    /// "text" finds the one control of the node that has it (adding the control when the prefix names a new one).
    /// </summary>
    private void ApplyLooseAttributes(List<XAttribute> attrs, List<Comp> comps)
    {
        // Runs in written order, and a dotted attribute can add a control that a later bare one
        // then finds. On a node without a Label, a bare text= works after Label.text= but is
        // unknown before it.
        foreach (var a in attrs)
        {
            var an = a.Name.LocalName;
            int dot = an.IndexOf('.');
            // Splits at the first dot. A name that begins with a dot has no control prefix and is
            // treated as a bare name.
            if (dot > 0)
            {
                var kind = an[..dot];
                var prop = an[(dot + 1)..];
                if (!ComponentRegistry.TryGet(kind, out var schema)) throw Fault(a, $"unknown control '{kind}' in attribute {an}");
                if (!schema.Properties.TryGetValue(prop, out var property))
                    throw Fault(a, $"<{kind}> has no property '{prop}'" + Known(schema.Properties.Keys));
                var comp = comps.Find(c => c.Schema == schema);
                if (comp == null) comps.Add(comp = new Comp { Schema = schema, Line = LineOf(a) });
                comp.Set(property, ParseValue(property, a.Value, a, kind));
                continue;
            }
            // A bare name needs exactly one owner: none is an unknown attribute, and two or more
            // are refused rather than settled by order.
            var owners = comps.Where(c => c.Schema.Properties.ContainsKey(an)).ToList();
            if (owners.Count == 0)
                throw Fault(a, $"unknown attribute '{an}'" + Known(NodeAttributes.Concat(comps.SelectMany(c => c.Schema.Properties.Keys)).Distinct()));
            if (owners.Count > 1)
                throw Fault(a, $"'{an}' could be {string.Join(" or ", owners.Select(o => o.Schema.Name + "." + an))}; write which");
            var owner = owners[0];
            var sp = owner.Schema.Properties[an];
            owner.Set(sp, ParseValue(sp, a.Value, a, owner.Schema.Name));
        }
    }

    /// <summary>
    /// A null from Parse means the text does not fit the property, so a Parse must not return null
    /// for a valid value.
    /// </summary>
    private object ParseValue(TemplateProperty property, string text, XObject at, string kind) =>
        property.Parse(text, _context) ?? throw Fault(at, $"{kind}.{property.Name}='{text}' is not {property.Expected}");

    // ---- rectangles ----

    private static readonly Dictionary<string, (Vector2 Min, Vector2 Max, Vector2 Pivot)> Presets = new(StringComparer.Ordinal)
    {
        ["stretch"] = (new(0, 0), new(1, 1), new(0.5f, 0.5f)),
        ["center"] = (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)),
        ["top"] = (new(0, 0), new(1, 0), new(0.5f, 0)),
        ["bottom"] = (new(0, 1), new(1, 1), new(0.5f, 1)),
        ["left"] = (new(0, 0), new(0, 1), new(0, 0.5f)),
        ["right"] = (new(1, 0), new(1, 1), new(1, 0.5f)),
        ["top-left"] = (new(0, 0), new(0, 0), new(0, 0)),
        ["top-center"] = (new(0.5f, 0), new(0.5f, 0), new(0.5f, 0)),
        ["top-right"] = (new(1, 0), new(1, 0), new(1, 0)),
        ["bottom-left"] = (new(0, 1), new(0, 1), new(0, 1)),
        ["bottom-center"] = (new(0.5f, 1), new(0.5f, 1), new(0.5f, 1)),
        ["bottom-right"] = (new(1, 1), new(1, 1), new(1, 1)),
    };

    /// <summary>
    /// Returns true when the attribute belongs to the rectangle, false to let the caller try it as
    /// a control's property. Values are stored as written, except that rect= is merely checked
    /// here.
    /// </summary>
    private bool ReadLayoutAttribute(XAttribute a, Layout layout)
    {
        var v = a.Value;
        switch (a.Name.LocalName)
        {
            case "rect":
                if (!Presets.ContainsKey(v.Trim())) throw Fault(a, $"rect='{v}' is not one of {string.Join(", ", Presets.Keys)}");
                return true; // applied by CheckLayout, under any anchor= or pivot= of the same node
            case "anchor":
                // Two numbers put both anchors on one point; four give the corners, so "0,0,1,0.5"
                // spans the full width and half the height.
                if (TemplateValues.TryFloats(v, 2, out var a2)) layout.AnchorMin = layout.AnchorMax = new Vector2(a2[0], a2[1]);
                else if (TemplateValues.TryFloats(v, 4, out var a4))
                {
                    layout.AnchorMin = new Vector2(a4[0], a4[1]);
                    layout.AnchorMax = new Vector2(a4[2], a4[3]);
                }
                else throw Fault(a, $"anchor='{v}' is not x,y or minX,minY,maxX,maxY");
                return true;
            case "pivot": layout.Pivot = Pair(a); return true;
            case "pos": layout.Position = Pair(a); return true;
            case "size": layout.Size = Pair(a); return true;
            case "scale":
                layout.Scale = TemplateValues.TryFloat(v, out var s) ? new Vector2(s, s) : Pair(a);
                return true;
            case "offsets":
                // The numbers are insets from the four sides, so right and bottom are negated:
                // "10,20,30,40" gives OffsetMin (10,20) and OffsetMax (-30,-40).
                if (TemplateValues.TryFloat(v, out var o)) { layout.OffsetMin = new Vector2(o, o); layout.OffsetMax = new Vector2(-o, -o); }
                else if (TemplateValues.TryFloats(v, 4, out var f))
                {
                    layout.OffsetMin = new Vector2(f[0], f[1]);
                    layout.OffsetMax = new Vector2(-f[2], -f[3]);
                }
                else throw Fault(a, $"offsets='{v}' is not left,top,right,bottom (or one number for all four)");
                return true;
        }
        return false;
    }

    private void CheckLayout(XElement el, Layout layout)
    {
        // Applied once all attributes are read, so their order in the file does not matter.
        // rect="top-left" with pivot="0.5,0.5" keeps the preset's anchors (0,0) and the written
        // pivot. The preset fills anchors and pivot on this layout, so it also wins over those of
        // a style.
        var rect = el.Attribute("rect");
        if (rect != null && Presets.TryGetValue(rect.Value.Trim(), out var p))
        {
            if (el.Attribute("anchor") == null) { layout.AnchorMin = p.Min; layout.AnchorMax = p.Max; }
            if (el.Attribute("pivot") == null) layout.Pivot = p.Pivot;
        }
        if (layout.OffsetMin.HasValue && (layout.Position.HasValue || layout.Size.HasValue))
            throw Fault(el.Attribute("offsets"), "offsets= sets both corners; it does not go with pos= or size=");
    }

    private Vector2 Pair(XAttribute a) =>
        TemplateValues.TryVector(a.Value, out var v) ? v : throw Fault(a, $"{a.Name.LocalName}='{a.Value}' is not two numbers x,y");

    // ---- helpers ----

    private static XDocument Load(string file)
    {
        // Both failures become TemplateException, the type that TemplateLibrary.CheckAll collects
        // as faults; other exceptions pass through. An unreadable file has no line to report,
        // hence 0.
        try
        {
            return BoundedXml.Load(file);
        }
        catch (XmlException e)
        {
            throw new TemplateException(file, e.LineNumber, e.Message);
        }
        catch (UnreadableFileException e)
        {
            throw new TemplateException(file, 0, e.Reason);
        }
    }

    /// <summary>
    /// Goes through the whole tree, inactive objects included, so their texts are also warmed at
    /// load. A schema without DrawnText, or one that returns null for these values, adds nothing.
    /// </summary>
    private static void CollectTexts(ElementDefinition e, List<(string, float)> into)
    {
        foreach (var c in e.Components)
        {
            var drawn = c.Schema.DrawnText?.Invoke(c.ValuesByName);
            if (drawn.HasValue) into.Add((Markup.Strip(drawn.Value.Text), drawn.Value.Size));
        }
        foreach (var child in e.Children) CollectTexts(child, into);
    }

    /// <summary>
    /// Gives 0 when the node carries no line information.
    /// </summary>
    private static int LineOf(XObject o) => o is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;

    private TemplateException Fault(XObject at, string reason) => new(_file, LineOf(at), reason);

    /// <summary>
    /// Builds the hint that ends a fault message; with no names to offer it adds nothing.
    /// </summary>
    private static string Known(IEnumerable<string> names)
    {
        var list = names.ToList();
        return list.Count == 0 ? "" : $" (known: {string.Join(", ", list)})";
    }
}
