using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>The local save service on the services object.</summary>
public sealed class VornLocal : Behaviour
{
    /// <summary>Writes the progress file.</summary>
    public void GameLocalSave() { }
}
