using System.Text.Json;
using Tavizo.Backend;
using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Tests.Backend;

public class RemoteConfigTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavizo-remote-").FullName;
    private string ConfigPath => Path.Join(folder, EmbeddedBackend.RemoteConfigFileName);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>What the boot reads after its fetch and activation.</summary>
    private static (double Android, double Ios, long Counter, string Image, string Link, string LinkIos) Boot(EmbeddedBackend backend)
    {
        backend.SetDefaults(VornInitializer.RemoteDefaults);
        Assert.Equal(PendingOperation.Done, backend.Fetch(TimeSpan.Zero).Status);
        backend.ActivateFetched();
        return (backend.GetValue("aNDGameVer").DoubleValue, backend.GetValue("iOSGameVer").DoubleValue,
            backend.GetValue("AdCounter").LongValue, backend.GetValue("AdImageName").StringValue,
            backend.GetValue("AdLinkaND").StringValue, backend.GetValue("AdLinkiOS").StringValue);
    }

    [Fact]
    public void The_first_fetch_makes_the_file_with_values_under_which_this_version_starts()
    {
        var backend = new EmbeddedBackend(folder);
        backend.SetDefaults(VornInitializer.RemoteDefaults);
        // Before any fetch the default of -1 answers, so the 0.1 read later must come from the
        // file.
        Assert.Equal(-1, backend.GetValue("aNDGameVer").DoubleValue);

        var values = Boot(backend);

        // Compared as float because 0.1f widened to double is not equal to the double 0.1;
        // narrowing the double gives exactly 0.1f.
        Assert.Equal(0.1f, (float)values.Android);
        Assert.Equal((0.1, 0L, "", "", ""), (values.Ios, values.Counter, values.Image, values.Link, values.LinkIos));
        using var doc = JsonDocument.Parse(File.ReadAllText(ConfigPath));
        Assert.Equal(0.1, doc.RootElement.GetProperty("aNDGameVer").GetDouble());
        Assert.Equal(0, doc.RootElement.GetProperty("AdCounter").GetInt32());
        // The source tells a zero read from the file from a default, which the number alone might
        // not.
        Assert.Equal(RemoteConfigSource.Remote, backend.GetValue("AdCounter").Source);
        Assert.Null(backend.LastProblem);
    }

    [Fact]
    public void An_edited_file_is_read_at_the_next_fetch_and_missing_keys_keep_their_defaults()
    {
        var backend = new EmbeddedBackend(folder);
        Boot(backend);
        // The counter is written as a string and must still read as the number 4. The keys
        // iOSGameVer and AdLinkiOS are left out, so they give their defaults, -1 and the empty
        // string.
        File.WriteAllText(ConfigPath, """{ "aNDGameVer": 0.2, "AdCounter": "4", "AdImageName": "spring.png", "AdLinkaND": "https://promo.example.org" }""");

        var values = Boot(backend);

        Assert.Equal((0.2, -1.0, 4L, "spring.png", "https://promo.example.org", ""), values);
        Assert.Equal(RemoteConfigSource.Default, backend.GetValue("iOSGameVer").Source);
    }

    /// <summary>
    /// Broken-off JSON, an array, a bare string and an empty file: the second and third are valid
    /// JSON but no object with keys, and count as damaged too.
    /// </summary>
    [Theory]
    [InlineData("{ \"aNDGameVer\": 0.2,")]
    [InlineData("[0.1, 0.1, 0]")]
    [InlineData("\"0.1\"")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_and_made_afresh(string content)
    {
        File.WriteAllText(ConfigPath, content);
        // The fixed clock makes the name of the kept file predictable, as its suffix is the UTC
        // date and time of the fetch.
        var backend = new EmbeddedBackend(folder) { UtcNow = () => new DateTime(2026, 12, 23, 6, 0, 0, DateTimeKind.Utc) };

        var values = Boot(backend);

        Assert.Equal(0.1f, (float)values.Android);
        Assert.Equal(0, values.Counter);
        string kept = ConfigPath + ".damaged-20261223-060000";
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains(Path.GetFileName(kept), backend.LastProblem);
        // Parsing throws if the new file is not valid JSON, so this line is a check although its
        // result is not used.
        using var _ = JsonDocument.Parse(File.ReadAllText(ConfigPath));
    }

    [Fact]
    public void A_store_that_cannot_be_read_fails_the_fetch_and_the_defaults_stay()
    {
        // Unlike damaged text, this cannot be read at all, so the fetch fails instead of making a
        // new file, and activating afterwards leaves the defaults in force.
        Directory.CreateDirectory(ConfigPath); // a folder where the file should be
        var backend = new EmbeddedBackend(folder);
        backend.SetDefaults(VornInitializer.RemoteDefaults);

        var fetch = backend.Fetch(TimeSpan.Zero);
        backend.ActivateFetched();

        Assert.Equal(PendingOperation.Failed, fetch.Status);
        Assert.Equal(-1, backend.GetValue("aNDGameVer").DoubleValue);
        Assert.NotNull(backend.LastProblem);
    }

    [Fact]
    public void A_file_without_a_value_the_boot_needs_is_reported_to_whoever_listens()
    {
        File.WriteAllText(ConfigPath, "{ \"aNDGameVer\": 0.1, \"AdCounter\": 0 }");
        var heard = new List<string>();
        var backend = new EmbeddedBackend(folder) { Reported = heard.Add };
        backend.SetDefaults(VornInitializer.RemoteDefaults);

        backend.Fetch(TimeSpan.Zero);
        backend.ActivateFetched();

        // Three of the advertisement keys are missing as well, yet there is one report only, and
        // it must name the version key.
        Assert.Contains("iOSGameVer", Assert.Single(heard));
        Assert.Equal(-1, backend.GetValue("iOSGameVer").DoubleValue); // so the boot stops at its box
    }
}
