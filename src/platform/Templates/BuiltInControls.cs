/*
 * Fills ComponentRegistry with the engine's controls, giving each a schema that maps template
 * property names to a parser and a setter. The setters do not run at registration.
 * TemplateProperty.Parse turns text into a value once, when a template loads, and Apply passes
 * that value to the setter for every instance built. At that point the component is already on its
 * object but the object's children do not exist yet, so references to other objects are kept as
 * name paths and looked up later.
 */
namespace Juyi.Platform;

/// <summary>The engine's controls under the names templates use for them, with their template properties.</summary>
internal static class BuiltInControls
{
    /// <summary>
    /// Called from ComponentRegistry's static constructor, after its dictionary and lock are
    /// initialised, so the controls are present before any lookup. An exception here would leave
    /// the whole registry unusable.
    /// </summary>
    public static void RegisterAll()
    {
        // The Text function tells glyph warming what will be drawn: text "Go" with size 20 gives
        // ("Go", 20). Without a size it takes a new Label's default, and with missing or empty
        // text it returns null.
        ComponentRegistry.Register<Label>("Label", s => s
            .Content("text", (c, v) => c.Text = v)
            .Float("size", (c, v) => c.FontSize = v)
            .Color("color", (c, v) => c.Color = v)
            .Choice<TextAlign>("align", (c, v) => c.Align = v)
            .Choice<VerticalAlign>("valign", (c, v) => c.VerticalAlign = v)
            .Bool("wrap", (c, v) => c.Wrap = v)
            .Choice<TextOverflow>("overflow", (c, v) => c.Overflow = v)
            .Float("minSize", (c, v) => c.MinFontSize = v)
            .Float("lineSpacing", (c, v) => c.LineSpacing = v)
            .Bool("rich", (c, v) => c.RichText = v)
            .Choice<TextFit>("fit", (c, v) => c.Fit = v)
            .Float("maxFitWidth", (c, v) => c.MaxFitWidth = v)
            .Float("inset", (c, v) => c.SideInset = v)
            .Choice<FontFace>("font", (c, v) => c.Face = v)
            .Bool("target", (c, v) => c.HitTarget = v)
            .Text(p => p.TryGetValue("text", out var t) && t is string s && s.Length > 0
                ? (s, p.TryGetValue("size", out var z) ? (float)z : new Label().FontSize)
                : null));

        // Picture paths are checked for existence at load, but the picture itself is loaded at
        // apply, through the component's GameObject and scene. A slice of "8" gives 8 on all four
        // sides, and "4,2" gives 4,2,4,2.
        ComponentRegistry.Register<Image>("Image", s => s
            .Color("color", (c, v) => c.Color = v)
            .PicturePath("picture", (c, v) => c.Picture = v)
            .Padding("slice", (c, v) => c.Slice = v)
            .Float("radius", (c, v) => c.CornerRadius = v)
            .Float("border", (c, v) => c.BorderWidth = v)
            .Color("borderColor", (c, v) => c.BorderColor = v)
            .PicturePath("texture", (c, v) => c.Texture = v)
            .Color("textureColor", (c, v) => c.TextureColor = v)
            .Bool("target", (c, v) => c.HitTarget = v));

        ComponentRegistry.Register<Button>("Button", s => Selectable(s));
        ComponentRegistry.Register<DrawLayers>("DrawLayers");
        // Raises orders below 1 to 1, so "0" and "-3" both become 1, while "1.5" is refused when
        // parsed.
        ComponentRegistry.Register<DrawLater>("DrawLater", s => s.Int("order", (c, v) => c.Order = Math.Max(1, v)));
        ComponentRegistry.Register<CachedPicture>("CachedPicture");
        ComponentRegistry.Register<LiveLayer>("LiveLayer");

        // SetWithoutNotify keeps building a template from raising ValueChanged. The checkmark
        // graphic may not exist yet, so Toggle.Awake sets its visibility again from the stored
        // value.
        ComponentRegistry.Register<Toggle>("Toggle", s => Selectable(s)
            .Bool("on", (c, v) => c.SetWithoutNotify(v))
            .String("checkmark", (c, v) => c.CheckmarkPath = v));

        // Setters run in the order the template writes the values, not the order listed here, so
        // value can arrive before min or max.
        ComponentRegistry.Register<Slider>("Slider", s => s
            .Float("min", (c, v) => c.Min = v)
            .Float("max", (c, v) => c.Max = v)
            .Float("value", (c, v) => c.SetWithoutNotify(v))
            .Bool("whole", (c, v) => c.WholeNumbers = v)
            .String("fill", (c, v) => c.FillPath = v)
            .Choice<FillDirection>("direction", (c, v) => c.Direction = v)
            .Bool("draggable", (c, v) => c.Draggable = v));

        // Turning interactable off here also disables the buttons and toggles below, since
        // Selectable.IsInteractable asks Group.AllowsInteraction.
        ComponentRegistry.Register<Group>("Group", s => s
            .Float("alpha", (c, v) => c.Alpha = v)
            .Bool("hits", (c, v) => c.BlocksHits = v)
            .Bool("interactable", (c, v) => c.Interactable = v));

        ComponentRegistry.Register<ScrollBar>("ScrollBar", s => s
            .String("view", (c, v) => c.ViewPath = v)
            .String("thumb", (c, v) => c.ThumbPath = v)
            .Bool("horizontal", (c, v) => c.Horizontal = v));

        ComponentRegistry.Register<Clip>("Clip");
        ComponentRegistry.Register<PointerRelay>("PointerRelay");

        // Each schema has its own property table, so "fit" can be a true/false value here and a
        // TextFit choice on Label.
        ComponentRegistry.Register<VerticalList>("VerticalList", s => s
            .Float("spacing", (c, v) => c.Spacing = v)
            .Padding("padding", (c, v) => c.Padding = v)
            .Choice<ChildAlign>("align", (c, v) => c.ChildAlign = v)
            .Bool("fit", (c, v) => c.FitHeight = v));

        ComponentRegistry.Register<HorizontalList>("HorizontalList", s => s
            .Float("spacing", (c, v) => c.Spacing = v)
            .Padding("padding", (c, v) => c.Padding = v)
            .Choice<ChildAlign>("align", (c, v) => c.ChildAlign = v)
            .Choice<ChildAlign>("justify", (c, v) => c.Justify = v));

        ComponentRegistry.Register<Spacer>("Spacer", s => s
            .Float("length", (c, v) => c.Length = v)
            .Float("min", (c, v) => c.Min = v));

        ComponentRegistry.Register<ScaleToFit>("ScaleToFit", s => s
            .Bool("pan", (c, v) => c.Pan = v)
            .Float("margin", (c, v) => c.PanMargin = v)
            .Float("wheel", (c, v) => c.WheelStep = v));

        // The cell and spacing need exactly two numbers: "120,80" is accepted, "120" is refused.
        ComponentRegistry.Register<GridList>("GridList", s => s
            .Vector("cell", (c, v) => c.CellSize = v)
            .Vector("spacing", (c, v) => c.Spacing = v)
            .Int("columns", (c, v) => c.Columns = v)
            .Bool("fill", (c, v) => c.FillWidth = v)
            .Int("minColumns", (c, v) => c.MinColumns = v)
            .Padding("padding", (c, v) => c.Padding = v)
            .Choice<ChildAlign>("align", (c, v) => c.Alignment = v)
            .Bool("fit", (c, v) => c.FitHeight = v));

        ComponentRegistry.Register<ScrollView>("ScrollView", s => s
            .Bool("vertical", (c, v) => c.Vertical = v)
            .Bool("horizontal", (c, v) => c.Horizontal = v)
            .String("content", (c, v) => c.ContentPath = v)
            .Float("wheel", (c, v) => c.WheelStep = v)
            .Bool("inertia", (c, v) => c.Inertia = v));
    }

    /// <summary>
    /// Generic so that the concrete schema type is returned and Toggle can chain its own properties
    /// after these. Selected may be set before its mark is found; Selectable.Awake looks up the
    /// mark and applies the stored flag.
    /// </summary>
    private static ComponentSchema<T> Selectable<T>(ComponentSchema<T> s) where T : Selectable, new() => s
        .Bool("interactable", (c, v) => c.Interactable = v)
        .String("target", (c, v) => c.TargetPath = v)
        .Color("hoverTint", (c, v) => c.HoverTint = v)
        .Color("pressTint", (c, v) => c.PressTint = v)
        .Color("disabledTint", (c, v) => c.DisabledTint = v)
        .Color("disabledTextTint", (c, v) => c.DisabledTextTint = v)
        .Bool("selected", (c, v) => c.Selected = v)
        .String("selectedMark", (c, v) => c.SelectedMarkPath = v);
}
