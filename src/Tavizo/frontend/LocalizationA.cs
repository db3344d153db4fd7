using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>
/// The boot template's binder: once the template is placed it finds the boot controller, hands it the
/// template's boxes and buttons, lets the boot go on, and removes its own object.
/// </summary>
public sealed class LocalizationA : Behaviour
{
    public SceneObject? loadingBox;
    public SceneObject? errorBox;
    public Button? er1_Retry;
    public Button? er1_Exit;
    public SceneObject? softErrorBox;
    public Button? er2_Retry;
    public Button? er2_Continue;
    public SceneObject? updateGameBox;
    public Button? er3_Update;
    public Button? er3_Exit;
    public VornInitializer? initializerScript;

    protected override void Start() => StartRoutine(LocalizeObjects());

    private IEnumerator<Wait> LocalizeObjects()
    {
        yield return Wait.NextFrame;
        // The controller may come later than the template; the binder waits for it without limit.
        while ((initializerScript = Engine.FindLive<VornInitializer>()) == null) yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        initializerScript.loadingBox = loadingBox;
        initializerScript.errorBox = errorBox;
        initializerScript.er1_Retry = er1_Retry;
        initializerScript.er1_Exit = er1_Exit;
        initializerScript.softErrorBox = softErrorBox;
        initializerScript.er2_Retry = er2_Retry;
        initializerScript.er2_Continue = er2_Continue;
        yield return Wait.NextFrame;
        initializerScript.updateGameBox = updateGameBox;
        initializerScript.er3_Update = er3_Update;
        initializerScript.er3_Exit = er3_Exit;
        initializerScript.PrepareVornServices();
        yield return Wait.NextFrame;
        Engine.Destroy(Object);
    }
}
