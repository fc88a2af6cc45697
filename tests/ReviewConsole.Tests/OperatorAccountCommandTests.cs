/*
 * Runs the operator and review commands in-process against a temporary data folder, then checks
 * the exit code, the output and what the database holds. RunAsync feeds the typed input and
 * captures both output streams; Store opens the same database file to read the result
 * independently of the command's own report. Each test gets its own folder, so accounts and
 * reviews never carry over between tests.
 */
using CashOutServer.Operator;
using CashOutServer.ReviewConsole;
using CashOutServer.Reviews;
using Microsoft.Data.Sqlite;

namespace ReviewConsole.Tests;

/// <summary>"operators add|list|remove" and the audit trail of decisions taken on the command line.</summary>
public sealed class OperatorAccountCommandTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("review-operators-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep the database file open after they are closed, which would
        // make the delete fail on systems that lock open files.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// Input stands for what is typed at the prompts, one line each: "operators add" takes the
    /// password and then its repetition. The data folder is appended to every command, so none
    /// touches a real one.
    /// </summary>
    private async Task<(int Code, string Out, string Err)> RunAsync(string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await OperatorCommands.RunAsync([.. args, "--data-dir", _dataDir], output, error, new StringReader(input));
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// A new store on each access, so a check reads what the command left in the file and not
    /// something held in memory.
    /// </summary>
    private SqliteConsoleStore Store => new(Path.Combine(_dataDir, "cashout.db"));

    [Fact]
    public async Task AnAddedOperatorIsStoredAsASaltedHashThatVerifiesListedAndRemoved()
    {
        var added = await RunAsync("correct horse battery\ncorrect horse battery\n", "operators", "add", "alice");
        await RunAsync("correct horse battery\ncorrect horse battery\n", "operators", "add", "bob");
        var list = await RunAsync("", "operators", "list");

        Assert.Equal((0, ""), (added.Code, added.Err));
        Assert.DoesNotContain("correct horse", added.Out);
        var alice = await Store.GetAsync("alice");
        var bob = await Store.GetAsync("bob");
        Assert.DoesNotContain("correct horse", alice!.PasswordHash);
        // Salted: the same password gives two different hashes.
        Assert.NotEqual(alice.PasswordHash, bob!.PasswordHash);
        Assert.True(OperatorPasswords.Verify(alice, "correct horse battery", out _));
        // One letter's case differs, so a comparison that ignored case would be caught.
        Assert.False(OperatorPasswords.Verify(alice, "correct horse batterY", out _));
        Assert.Equal(0, list.Code);
        Assert.Contains("alice", list.Out);
        Assert.Contains("2 operator(s)", list.Out);

        Assert.Equal(0, (await RunAsync("", "operators", "remove", "alice")).Code);
        // Removing a name that is no longer there is reported as a failure, exit code 1.
        Assert.Equal(1, (await RunAsync("", "operators", "remove", "alice")).Code);
        Assert.Null(await Store.GetAsync("alice"));
    }

    /// <summary>
    /// Unusable passwords exit with 1, unusable names with 2. The passwords fail by differing in
    /// the last letter, by having 5 characters where 12 are needed, and by input that ends at once.
    /// "cli:root" matters because command line decisions are audited as "cli:" plus the system
    /// user; an account of that name could not be told apart from them.
    /// </summary>
    [Theory]
    [InlineData("alice", "correct horse battery\ncorrect horse batterz\n", 1, "differ")]
    [InlineData("alice", "short\nshort\n", 1, "at least 12")]
    [InlineData("alice", "", 1, "no password")]
    [InlineData("Alice", "correct horse battery\ncorrect horse battery\n", 2, "lowercase")]
    [InlineData("cli:root", "correct horse battery\ncorrect horse battery\n", 2, "lowercase")]
    public async Task AnOperatorIsNotAddedWithoutAGoodNameAndTheSamePasswordTwice(string name, string input, int code, string message)
    {
        var result = await RunAsync(input, "operators", "add", name);

        Assert.Equal(code, result.Code);
        Assert.Contains(message, result.Err);
        // A refused command may end before any database exists; where there is one, it must hold
        // no account.
        if (File.Exists(Path.Combine(_dataDir, "cashout.db")))
            Assert.Empty(await Store.ListAsync());
    }

    [Fact]
    public async Task ASecondAccountOfTheSameNameIsRefusedAndTheFirstKept()
    {
        await RunAsync("correct horse battery\ncorrect horse battery\n", "operators", "add", "alice");
        var before = (await Store.GetAsync("alice"))!.PasswordHash;

        // The second password is acceptable in itself, so only the taken name can cause the
        // refusal. The unchanged hash then shows that the first password was not overwritten.
        var again = await RunAsync("another long password\nanother long password\n", "operators", "add", "alice");

        Assert.Equal(1, again.Code);
        Assert.Contains("exists already", again.Err);
        Assert.Equal(before, (await Store.GetAsync("alice"))!.PasswordHash);
    }

    [Fact]
    public async Task ACommandLineDecisionIsAuditedUnderTheSystemUserAndShownByReviewsShow()
    {
        // The review is stored directly, and the store is disposed before the commands open the
        // same file.
        await using (var reviews = new SqliteReviewStore(Path.Combine(_dataDir, "cashout.db")))
        {
            await reviews.InitializeAsync();
            await reviews.AddPendingAsync(new ReviewRecord
            {
                Id = "r1", CreatedAt = DateTimeOffset.UtcNow, Status = ReviewStatus.Pending, DeviceId = "d", GameId = "g", Package = "p",
                PaypalAccount = "a@example.com", Email = "b@example.com", ItemName = "g0", ItemValue = 100, Amount = 1000,
                ConfigVersion = "1.0.0", Achievements = "{}",
            });
        }

        var reject = await RunAsync("", "reviews", "reject", "r1", "--reason", "same PayPal as a banned device");
        var show = await RunAsync("", "reviews", "show", "r1");

        Assert.Equal(0, reject.Code);
        // Exactly one entry: the rejection must be logged once, and showing the review must not
        // add another.
        var entry = Assert.Single(await Store.ForReviewAsync("r1"));
        Assert.Equal(("cli:" + Environment.UserName, ReviewStatus.Rejected, "same PayPal as a banned device"), (entry.Operator, entry.Decision, entry.Reason));
        // Single also fails if the review's audit trail is printed twice or not at all.
        var audit = show.Out.Split('\n').Single(l => l.StartsWith("audit", StringComparison.Ordinal));
        Assert.Contains($"rejected by cli:{Environment.UserName}: same PayPal as a banned device", audit);
    }
}
