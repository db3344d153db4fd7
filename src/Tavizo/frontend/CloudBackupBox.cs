using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>The cloud backup box of a menu template: the automatic backup switch and the three choices.</summary>
public sealed class CloudBackupBox
{
    public SceneObject? cloudMenu;
    public Button? uploadButton;
    public Button? downloadButton;
    public Button? deleteButton;
    public Button? cloudBoxClose;
    public Toggle? cloudPlayerChoice;
}
