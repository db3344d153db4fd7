namespace Tavizo.Platform;

/// <summary>Builds the objects of a scene, by scene index.</summary>
public interface ISceneCatalog
{
    void Build(Engine engine, int sceneIndex);
}
