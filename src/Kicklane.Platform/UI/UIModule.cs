namespace Kicklane.Platform.UI;

/// <summary>The interface system; it hears the pointer and the keys first in every frame.</summary>
public sealed class UIModule : IRuntimeModule
{
    public void Install(Runtime runtime)
    {
        var ui = new UISystem(runtime);
        runtime.Services.Set(ui);
        runtime.Stages.Input.Add(_ =>
        {
            // An advert over the game pauses the application, as on a phone: the keys pressed meanwhile are for the
            // advert's panel alone, and the game beneath hears none of them (a developer key would act behind it).
            var paused = runtime.IsApplicationPaused;
            ui.ProcessInput();
            if (paused)
                runtime.Input.ForgetKeyEdges();
        });
    }
}

public static class UIRuntime
{
    extension(Runtime runtime)
    {
        public UISystem UI => runtime.Services.Require<UISystem>();
    }
}
