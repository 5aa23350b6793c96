using System.Text.Json;

namespace RewardsBackend;

/// <summary>
/// The accounts by id, in memory and, when a file is given, in that file: read at start (a file that
/// does not read is set aside and the backend starts empty) and written after each change, atomically.
/// </summary>
public sealed class AccountStore
{
    static readonly JsonSerializerOptions FileFormat = new() { IncludeFields = true, WriteIndented = true };

    readonly Dictionary<string, Account> accounts = new(StringComparer.Ordinal);
    readonly string? file;
    readonly Action<string> log;
    readonly object saveGate = new();

    public AccountStore(string? file, Action<string> log)
    {
        this.file = file;
        this.log = log;
        if (file is null || !File.Exists(file)) return;
        try
        {
            var list = JsonSerializer.Deserialize<List<Account>>(File.ReadAllText(file), FileFormat) ?? [];
            foreach (var a in list) if (!string.IsNullOrEmpty(a.Id)) accounts[a.Id] = a;
            log($"read {accounts.Count} account(s) from {file}");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = file + ".unreadable";
            log($"the accounts file {file} does not read ({e.Message}); it is kept as {aside} and the backend starts empty");
            try { File.Move(file, aside, overwrite: true); } catch (IOException) { }
        }
    }

    public int Count { get { lock (accounts) return accounts.Count; } }

    public Account? Find(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        lock (accounts) return accounts.GetValueOrDefault(id);
    }

    public Account Create()
    {
        var account = new Account { Id = Guid.NewGuid().ToString("D") };
        lock (accounts) accounts[account.Id] = account;
        return account;
    }

    /// <summary>Runs a change of one account under the store's lock, then writes the file.</summary>
    public T Change<T>(Account account, Func<Account, T> change)
    {
        T result;
        lock (accounts) result = change(account);
        Save();
        return result;
    }

    public void Save()
    {
        if (file is null) return;
        string text;
        lock (accounts) text = JsonSerializer.Serialize(accounts.Values.ToList(), FileFormat);
        lock (saveGate)
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(file));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var temp = file + ".tmp";
                File.WriteAllText(temp, text);
                File.Move(temp, file, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log($"the accounts could not be written to {file}: {e.Message}");
            }
    }
}
