using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>The gear panel of the menu, with the audio switch. It opens at once (its "Open" animation
/// pops it in) and closes through its "Close" animation, whose end hides the panel.</summary>
public sealed class SettingsMenu : Behaviour
{
    public bool menuOn;
    public Animator? menuAnim;
    public SceneObject? blackScreen;
    public AudioSource? audioSource;
    public SoundClip? gearbuttonPressSound;

    protected override void Start() => menuAnim = Get<Animator>();

    public void ToggleMenu()
    {
        if (gearbuttonPressSound != null) audioSource?.PlayOneShot(gearbuttonPressSound);
        if (menuOn)
        {
            blackScreen?.SetActive(false);
            // A panel whose object has not started yet has no animator taken; it is simply hidden.
            if (menuAnim != null) menuAnim.SetTrigger("Close");
            else Object.SetActive(false);
        }
        else
        {
            Object.SetActive(true);
            blackScreen?.SetActive(true);
            // Replaces a "Close" still under way, whose end would hide the panel again.
            menuAnim?.SetTrigger("Open");
        }
        menuOn = !menuOn;
    }
}
