/*
 * Runs the real backend executable as a child process, logs in to it over HTTP, and judges it by
 * its console output and its accounts file. BackendProcess returns from its constructor only once
 * the listening line has been seen, so a request can follow at once. The test uses the same port
 * and file for two processes in turn, and the first must be gone before the second starts. The
 * account's GUID links the steps: it comes from the first answer, is looked for in the file, and
 * is sent to the second process.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace Game.Tests.Rewards;

/// <summary>The backend a player starts by hand: its own process, on 127.0.0.1, accounts in a file.</summary>
public class BackendConsoleTests
{
    sealed class BackendProcess : IDisposable
    {
        readonly Process process;
        /// <summary>
        /// Filled from the output reader's callbacks and read by the test, so both sides lock on
        /// it.
        /// </summary>
        readonly List<string> lines = new();

        public BackendProcess(int port, string accounts)
        {
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "RewardsBackend"), ["--port", port.ToString(), "--accounts", accounts])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            process = Process.Start(start)!;
            // A null Data marks the end of the stream and is not a line.
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
            process.BeginOutputReadLine();
            Assert.True(WaitFor("rewards backend on http://127.0.0.1:" + port), "the backend did not start:\n" + Output);
        }

        public string Output { get { lock (lines) return string.Join('\n', lines); } }

        /// <summary>
        /// Polls all output so far, so text printed before the call counts too. Gives up with false
        /// after ten seconds.
        /// </summary>
        public bool WaitFor(string text)
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until)
            {
                if (Output.Contains(text, StringComparison.Ordinal)) return true;
                Thread.Sleep(10);
            }
            return false;
        }

        public void Dispose()
        {
            // Waiting for the exit frees the port and the file for the next process.
            try { process.Kill(); process.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }

    static async Task<JsonNode> Login(int port, string body)
    {
        using var http = new HttpClient();
        var answer = await http.PostAsync($"http://127.0.0.1:{port}/login", new StringContent(body, Encoding.ASCII, "application/json"));
        return JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
    }

    [Fact]
    public async Task The_console_backend_answers_a_login_prints_it_masked_and_keeps_the_account_across_restarts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "truckpark-backend-" + Guid.NewGuid().ToString("N"));
        var accounts = Path.Combine(folder, "accounts.json");
        int port = TransferTests.FreePort();
        try
        {
            string id;
            using (var backend = new BackendProcess(port, accounts))
            {
                var answer = await Login(port, """{"exchangeCode":"noCode"}""");
                id = (string)answer["GUID"]!;
                Assert.True(backend.WaitFor("POST /login"));
                Assert.True(backend.WaitFor("balance 0 sats"));
                // Checked after both waits, so the login's lines are already there to be searched
                // for the id.
                Assert.DoesNotContain(id, backend.Output, StringComparison.Ordinal);
            }
            // The process was killed, not asked to stop, so the account must have been written
            // while it ran.
            Assert.Contains(id, File.ReadAllText(accounts), StringComparison.Ordinal);

            using (var again = new BackendProcess(port, accounts))
            {
                Assert.Contains("1 account(s)", again.Output, StringComparison.Ordinal);
                var answer = await Login(port, $$"""{"exchangeCode":"noCode","GUID":"{{id}}"}""");
                Assert.Equal(id, (string?)answer["GUID"]);
            }
        }
        finally
        {
            // IOException includes a missing directory, so clean-up does not hide the failure of a
            // backend that never made the folder.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
