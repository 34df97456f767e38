namespace Juyi.Platform;

/// <summary>
/// What every host plugs into a new engine before the game starts: the text measurer controls lay text out with,
/// the template library behind <c>Resources.Load&lt;GameObject&gt;</c>, the pointer event system, and the loaders
/// of pictures and audio clips.
/// </summary>
public static class UiSetup
{
    public static void Install(Engine engine, ITextMeasurer measurer = null)
    {
        if (engine.GetService<EventSystem>() != null) return;
        measurer ??= engine.GetService<ITextMeasurer>() ?? new ApproximateTextMeasurer();
        engine.SetService(measurer);
        var library = new TemplateLibrary(engine.Resources.Root, measurer);
        engine.SetService(library);
        engine.Resources.RegisterLoader<GameObject>(path => library.Instantiate(path, engine.Scene));
        engine.SetService(new EventSystem(engine));
        PlatformResources.RegisterDefaults(engine);
    }
}
