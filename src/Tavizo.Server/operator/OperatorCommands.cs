/*
 * Runs one operator command from its words and answers with an exit code. Run matches the argument
 * array against list patterns, and each case checks its input, opens the store through OpenStore,
 * does its work and writes the result to the output writer. Refusals go through Bad to the
 * separate print callback instead. Nothing is held between commands, so each opens the store for
 * itself, and names and addresses that players wrote pass through Printable before they reach the
 * terminal.
 */
using System.Globalization;
using Tavizo.Backend;
using Tavizo.Backend.Store;
using Tavizo.Backend.Tree;
using Tavizo.Leaderboard;
using Tavizo.Server.Board;
using Tavizo.Server.Rules;

namespace Tavizo.Server.Operator;

/// <summary>
/// The operator's side, run against the server's data folder and so its store (while the server runs
/// or not: the store takes a second writer): the remote configuration, the promotional pictures and
/// the moderation of boards, written once for every server over the same database. No route of the
/// server writes any of these.
/// </summary>
internal static class OperatorCommands
{
    /// <summary>
    /// The first words that the cases of Run match. Keep the two in step when a family of commands
    /// is added or dropped.
    /// </summary>
    public static readonly string[] Names = { "config", "storage", "user", "board", "server" };

    /// <summary>The picture rules of the promotional ad: what the game will show.</summary>
    public const long MaxPictureBytes = 1 << 20;

    /// <summary>
    /// Returns 0 when the command did its work, 1 when a board or entry to be removed was not
    /// there, and 2 when the command was refused. Exceptions from the store are not caught here and
    /// reach the caller.
    /// </summary>
    public static int Run(ServerOptions options, string[] args, TextWriter output, Action<string> print)
    {
        switch (args)
        {
            // The patterns fix the number of words as well as the words, so a value with spaces
            // must arrive as one argument. Only the key is checked; the value is stored as given.
            case ["config", "set", var key, var value]:
                if (key.Length is 0 or > 256 || key.Any(char.IsControl)) return Bad(print, "a configuration key is 1 to 256 characters, none of them a control character");
                OpenStore(options).Run(c => ConfigRows.Set(c, key, value));
                output.WriteLine($"{Printable.Of(key)} = {Printable.Of(value)}");
                return 0;
            case ["storage", "put", var file]:
                return PutPicture(options, file, output, print);
            case ["user", "list"]:
            {
                using var c = OpenStore(options).Open();
                // The connection stays open until the end of this block, and the count below tells
                // an empty store from a listing.
                var accounts = AccountRows.All(c);
                // One line an account: id, address, how it signs in, name, when it was made (UTC).
                foreach (var a in accounts)
                    output.WriteLine(string.Join('\t', Printable.Of(a.Id), Printable.Of(a.Email), Printable.Of(a.Issuer ?? "password"), Printable.Of(a.DisplayName),
                        DateTimeOffset.FromUnixTimeMilliseconds(a.CreatedAt).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)));
                if (accounts.Count == 0) output.WriteLine("there are no accounts");
                return 0;
            }
            case ["user", "delete", var who]:
            {
                var store = OpenStore(options);
                Backend.Accounts.AccountRecord? account;
                // The argument is tried as an account id first, and by its e-mail key only when no
                // id matches and it has the form of an address. The lookup's connection is closed
                // before the erasure runs through the store.
                using (var c = store.Open())
                    account = AccountRows.ById(c, null, who)
                        ?? (Backend.Accounts.AccountService.IsEmail(who) ? AccountRows.ByEmailKey(c, null, Backend.Accounts.AccountService.EmailKey(who)) : null);
                if (account == null) return Bad(print, $"there is no account with the id or e-mail address {Printable.Of(who)}");
                // Erases by the id that was found, since the argument may have been an e-mail
                // address.
                store.Run(c => AccountErasure.Erase(c, account.Id));
                output.WriteLine($"deleted the account {Printable.Of(account.Id)} ({Printable.Of(account.Email)}): its sessions, player node, board entries and photo");
                return 0;
            }
            case ["board", "show", var name]:
            {
                if (TreePath.Problem(new[] { name }) is { } problem) return Bad(print, problem);
                // Serves twice: as the place printed before each entry (1, 2, 3 in the order
                // Ranked gives, with no shared places) and, still 0 after the loop, as the sign
                // that the board was empty.
                int rank = 0;
                foreach (var e in new BoardKeeper(OpenStore(options)).Ranked(name))
                    output.WriteLine(string.Join('\t', (++rank).ToString(CultureInfo.InvariantCulture), e.LeaderScore.ToString(CultureInfo.InvariantCulture), Printable.Of(e.LeaderID), Printable.Of(e.leaderName)));
                if (rank == 0) output.WriteLine($"the board {Printable.Of(name)} has no entries");
                return 0;
            }
            case ["board", "remove", var name, var player]:
            {
                // The entry's path is the boards' root, the board and the player, and all three
                // keys are checked together before the store is opened.
                var keys = new[] { TreeAccess.Boards, name, player };
                if (TreePath.Problem(keys) is { } problem) return Bad(print, problem);
                var store = OpenStore(options);
                bool listed;
                // Read before the removal, because afterwards the entry is gone either way; this
                // answer chooses both the message and the exit code.
                using (var c = store.Open()) listed = TreeRows.Read(c, TreePath.Join(keys)).Count > 0;
                new BoardKeeper(store).Remove(name, player);
                output.WriteLine(listed ? $"removed {Printable.Of(player)} from {Printable.Of(name)}" : $"{Printable.Of(player)} is not on {Printable.Of(name)}; nothing changed");
                return listed ? 0 : 1;
            }
            case ["server", "status"]:
                StoreStatus.Print(options, OpenStore(options), output);
                return 0;
            case ["server", "rotate-key"]:
            {
                // Only the new key's id is shown: the key itself never leaves the store.
                string kid = Sessions.SigningKeys.RotateAsync(OpenStore(options), options.UtcNow()).GetAwaiter().GetResult();
                // The wait shown is taken from ReloadEvery, rounded to whole seconds, so the
                // message follows a change of that interval.
                output.WriteLine($"made signing key {kid}; every server signs with it within {Sessions.SigningKeys.ReloadEvery.TotalSeconds:0} s, and tokens signed before hold until they expire");
                return 0;
            }
            case ["server", "keys"]:
            {
                // Run is synchronous, so the asynchronous listing is waited for here.
                var keys = Sessions.SigningKeys.ListAsync(OpenStore(options)).GetAwaiter().GetResult();
                // One line a key, newest (the one that signs) first: its id and when it was made (UTC).
                foreach (var (kid, made) in keys)
                    output.WriteLine($"{kid}\t{made.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
                if (keys.Count == 0) output.WriteLine("there are no signing keys yet; the server makes one when it starts");
                return 0;
            }
            case ["board", "list"]:
            {
                using var c = OpenStore(options).Open();
                foreach (var board in BoardNames.All) output.WriteLine($"{Printable.Of(board)}\tthe game's");
                // Stored boards that bear the name of one of the game's are skipped, as the loop
                // above has printed them already.
                foreach (var board in BoardRows.All(c).Where(n => !BoardNames.All.Contains(n))) output.WriteLine($"{Printable.Of(board)}\topened");
                return 0;
            }
            case ["board", "open", var name]:
            {
                if (TreePath.Problem(new[] { name }) is { } problem) return Bad(print, problem);
                if (BoardNames.All.Contains(name)) return Bad(print, $"{Printable.Of(name)} is one of the game's boards; it is always open");
                // False means the board had been opened before. That still exits with 0, since the
                // board is open as asked, unlike closing a board that was not open.
                bool added = OpenStore(options).Run(c => BoardRows.Add(c, name, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
                output.WriteLine(added ? $"opened the board {Printable.Of(name)}" : $"the board {Printable.Of(name)} was open already");
                return 0;
            }
            case ["board", "close", var name]:
            {
                if (TreePath.Problem(new[] { name }) is { } problem) return Bad(print, problem);
                if (BoardNames.All.Contains(name)) return Bad(print, $"{Printable.Of(name)} is one of the game's boards; it cannot be closed");
                var store = OpenStore(options);
                // The removals here and below are separate runs, and the later ones do not depend
                // on this result. If a close breaks off after this step, running it again still
                // clears the entries, though it then reports that the board was not open and exits
                // with 1.
                bool removed = store.Run(c => BoardRows.Remove(c, name));
                // Its entries go with it: a closed board has no page and takes no entries.
                store.Run(c => TreeRows.Write(c, TreePath.Join(new[] { TreeAccess.Boards, name }), null));
                // The runs kept for the board are stored apart from its entries in the tree, so
                // they need a delete of their own.
                store.Run(c => KeptRunRows.DeleteBoard(c, name));
                output.WriteLine(removed ? $"closed the board {Printable.Of(name)} and removed its entries" : $"the board {Printable.Of(name)} was not open; its entries, if any, are removed");
                return removed ? 0 : 1;
            }
            // Also reached by a known command with too few or too many words, such as "board show"
            // without a name.
            default:
                return Bad(print, $"unknown command '{Printable.Of(string.Join(' ', args))}'\n{ServerProgram.Usage}");
        }
    }

    /// <summary>The store the server serves; never a new one, which a mistyped data folder or
    /// connection would otherwise make and then quietly fill.</summary>
    private static IStore OpenStore(ServerOptions options) => ServerStore.Open(options, App.GameSettings.Load(options.DataDir), existingOnly: true);

    /// <summary>
    /// Checks the file in full before the store is opened, so a refused picture changes nothing
    /// there.
    /// </summary>
    private static int PutPicture(ServerOptions options, string file, TextWriter output, Action<string> print)
    {
        if (!File.Exists(file)) return Bad(print, $"there is no file {file}");
        var info = new FileInfo(file);
        // The size comes from the file's information, so an oversized file is refused before it is
        // read into memory. A file of exactly 1048576 bytes passes; one byte more does not.
        if (info.Length > MaxPictureBytes) return Bad(print, $"{file} is {info.Length} bytes; a promotional picture is at most {MaxPictureBytes}");
        byte[] bytes = File.ReadAllBytes(file);
        if (!IsPicture(bytes)) return Bad(print, $"{file} is not a PNG, JPEG or BMP picture");
        // Only the last part of the path is kept: ads/spring.png is stored as
        // OstrelAds/spring.png.
        string name = Path.GetFileName(file);
        if (name.Length > 200 || name.Any(char.IsControl)) return Bad(print, "the picture's file name is not a plain name");
        OpenStore(options).Run(c => StorageRows.Put(c, "OstrelAds/" + name, bytes));
        // Storing does not show the picture: AdImageName is left as it was, and the operator is
        // told the value to set.
        output.WriteLine($"stored OstrelAds/{name}; set AdImageName to {name} to show it");
        return 0;
    }

    /// <summary>
    /// Judges by the leading bytes, not the file's extension, and decodes nothing. An empty file,
    /// or one shorter than a signature, does not match it.
    /// </summary>
    private static bool IsPicture(byte[] b) =>
        b.AsSpan().StartsWith(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A })
        || b.AsSpan().StartsWith(new byte[] { 0xFF, 0xD8, 0xFF })
        || b.AsSpan().StartsWith("BM"u8);

    /// <summary>
    /// Prints the reason and returns 2, so that a case can refuse in a single return statement.
    /// </summary>
    private static int Bad(Action<string> print, string message)
    {
        print(message);
        return 2;
    }
}
