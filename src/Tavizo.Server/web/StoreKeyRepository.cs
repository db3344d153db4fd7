using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Tavizo.Backend.Store;

namespace Tavizo.Server.Web;

/// <summary>
/// The pages' data-protection keys in the store rather than in one server's folder, so that a form
/// rendered by one server posts to any other over the same database. They stand unencrypted in
/// their rows, as they stood in their files: the database is the operator's alone.
/// </summary>
internal sealed class StoreKeyRepository : IXmlRepository
{
    private readonly IStore store;

    public StoreKeyRepository(IStore store) => this.store = store;

    public IReadOnlyCollection<XElement> GetAllElements() =>
        store.Run(c => PageKeyRows.All(c)).Select(XElement.Parse).ToList();

    public void StoreElement(XElement element, string friendlyName) =>
        store.Run(c => PageKeyRows.Add(c, friendlyName, element.ToString(SaveOptions.DisableFormatting)));
}
