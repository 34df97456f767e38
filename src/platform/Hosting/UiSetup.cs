namespace Juyi.Platform;

/// <summary>
/// What every host plugs into a new engine before the game starts: the text measurer controls lay text out with,
/// the template library behind <c>Resources.Load&lt;GameObject&gt;</c>, the pointer event system, and the loaders
/// of pictures and audio clips.
/// </summary>
public static class UiSetup
{
    /// <param name="measurer">The text measurer, if the host has one now; without one labels measure
    /// approximately until a host sets the engine's <see cref="ITextMeasurer"/> service.</param>
    public static void Install(Engine engine, ITextMeasurer measurer = null)
    {
        // A host that comes later with the real font still replaces the measurer.
        if (measurer != null) engine.SetService(measurer);
        if (engine.GetService<EventSystem>() != null) return;
        var library = new TemplateLibrary(engine.Resources.Root, engine.Profile.StylesPath, () => engine.GetService<ITextMeasurer>());
        engine.SetService(library);
        engine.Resources.RegisterLoader<GameObject>(path => library.Instantiate(path, engine.Scene));
        engine.SetService(new EventSystem(engine));
        PlatformResources.RegisterDefaults(engine);
    }
}
