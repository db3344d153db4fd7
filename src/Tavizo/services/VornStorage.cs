using System.Numerics;
using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>
/// The cloud storage service on the services object: it downloads the promotional picture that the
/// remote configuration names and hands the boot a 1024 × 512 sprite of it. One download at a time,
/// at boot only. It also keeps the installation's push token in the player data, from where the
/// database service writes it into the player's node.
/// </summary>
public sealed class VornStorage : Behaviour, IAdImageSource
{
    /// <summary>The largest picture file that is downloaded.</summary>
    public const long MaxImageBytes = 1_048_576;
    public const int ImageWidth = 1024, ImageHeight = 512;
    /// <summary>The folder of the promotional pictures under the bucket's root.</summary>
    public const string AdFolder = "OstrelAds";

    public const int Downloading = 0, Failed = 1, Arrived = 2;

    /// <summary>The bucket's address, as the settings give it.</summary>
    public string filesRoot = "";
    public Sprite? imageMain;
    public byte[] rawMainImg = Array.Empty<byte>();
    public int checkerID;

    private IStorageClient? client;
    private IPushTokenSource? pushTokens;
    // Set on the push client's thread, taken into the player data on the main thread: the database
    // service reads the player data there, between frames of its own.
    private string? arrivedToken;

    /// <summary>The backend's storage; by default the one the services object's backend has.</summary>
    public IStorageClient? Client
    {
        get => client ??= Get<CloudBackend>()?.Storage;
        set => client = value;
    }

    /// <summary>The push-message client; by default the one the services object's backend has.</summary>
    public IPushTokenSource? PushTokens
    {
        get => pushTokens ??= Get<CloudBackend>()?.PushTokens;
        set => pushTokens = value;
    }

    public void RunVornStorage(string gameStorageID) => StartRoutine(StorageInitializer(gameStorageID));

    private IEnumerator<Wait> StorageInitializer(string storagePath)
    {
        yield return Wait.NextFrame;
        filesRoot = storagePath;
        yield return Wait.NextFrame;
        if (PushTokens is { } source) source.TokenReceived += token => OnTokenReceived(source, token);
        yield return Wait.NextFrame;
        ResetImages();
    }

    /// <summary>The push client's notice of the installation's token; it may come on any thread, at
    /// any time, and again when the token changes.</summary>
    public void OnTokenReceived(object? sender, string token) => Volatile.Write(ref arrivedToken, token);

    protected override void Update()
    {
        if (Volatile.Read(ref arrivedToken) == null) return;
        string? token = Interlocked.Exchange(ref arrivedToken, null);
        if (token != null) Get<VornContainer>()?.SetPlayerToken(token);
    }

    public void ResetImages()
    {
        imageMain = null;
        rawMainImg = Array.Empty<byte>();
    }

    public void GetVornAdImage(string adImageName, VornInitializer caller) =>
        DownloadImage(new[] { AdFolder, adImageName }, caller);

    private void DownloadImage(IReadOnlyList<string> imagePath, VornInitializer caller)
    {
        checkerID = Downloading;
        var download = Client?.GetBytes(filesRoot, imagePath, MaxImageBytes);
        StartRoutine(DownloadListener(download, imagePath[^1], caller));
    }

    private IEnumerator<Wait> DownloadListener(PendingOperation? download, string name, VornInitializer caller)
    {
        while (download is { Status: PendingOperation.Waiting }) yield return Wait.NextFrame;
        if (download is { Status: PendingOperation.Done, Bytes: { } bytes } && bytes.Length <= MaxImageBytes)
        {
            rawMainImg = bytes;
            checkerID = Arrived;
        }
        else checkerID = Failed;

        if (checkerID == Arrived)
        {
            DevelopSprite(ImageWidth, ImageHeight, rawMainImg, name);
            // Bytes that give no picture of the full size are as good as no download.
            if (imageMain == null) checkerID = Failed;
        }
        yield return Wait.NextFrame;
        caller.VornAdImageResult(checkerID, imageMain);
        yield return Wait.ForSeconds(3f);
        ResetImages();
    }

    /// <summary>The region at the picture's origin, of the given size, as a sprite of 100 pixels a
    /// unit; none when the bytes do not decode into a picture at least that large.</summary>
    public void DevelopSprite(int widthImg, int heightImg, byte[] dataImg, string name)
    {
        imageMain = null;
        var decoded = Engine.DecodeImage(dataImg);
        if (decoded == null || decoded.Width < widthImg || decoded.Height < heightImg) return;
        var region = new Bitmap(widthImg, heightImg);
        for (int y = 0; y < heightImg; y++)
            Buffer.BlockCopy(decoded.Pixels, y * decoded.Width * 4, region.Pixels, y * widthImg * 4, widthImg * 4);
        imageMain = new Sprite($"promotion-{name}", new Vector2(widthImg / 100f, heightImg / 100f), () => region);
    }
}
