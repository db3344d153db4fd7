namespace Tavizo.Frontend;

/// <summary>What the local save service calls back on the boot scene's controller, found as the live
/// behaviour that implements it.</summary>
public interface IBootController
{
    /// <summary>The settings file was read (true) or there was none (false).</summary>
    void VornFileCheck(bool status);

    /// <summary>The settings file has been written; go on to the progress.</summary>
    void ProcessGameLocalLoad();

    /// <summary>The progress (read or default) is in memory.</summary>
    void MoveToNextScene();

    /// <summary>The backup decision is done; open the menu.</summary>
    void LoadTheNextScene();
}
