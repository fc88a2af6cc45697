/*
 * Plays the cash-out form as a player would, from typed addresses through the submit button to the
 * wait, success or fail panel. OpenForm brings a CenterRig to the open form, and each test then
 * fills both inputs and taps submit. Answers come from the rig's server stub, which tests change
 * only after the form is open, so the SDK itself has started normally.
 */
using Kibo.Tests.Support;
using KiboNS;
using TestSupport;

namespace Kibo.Tests.UI;

public class CenterSubmitTests
{
    /// <summary>
    /// The two valid addresses differ, so a request that swapped email and account would be
    /// noticed.
    /// </summary>
    private const string GoodEmail = "player@example.com";
    private const string GoodAccount = "pay.me@example.org";

    /// <summary>
    /// Opens the form for a single item of 1000 cents with a balance above its price. The caller
    /// owns the rig and must dispose it.
    /// </summary>
    private static CenterRig OpenForm(int balance = 1500)
    {
        var rig = new CenterRig(CenterRig.Item("g0", 1000));
        rig.Open(CenterCanvasType.AmountTarget, balance);
        rig.Tap("AmountTarget/PaypalCashOutButton");
        Assert.True(rig.Shows("KiboPanel"));
        return rig;
    }

    /// <summary>
    /// The email is checked before the account: with both empty, only the email error is shown.
    /// </summary>
    [Theory]
    [InlineData("player@", GoodAccount, "Incorrect email address format. It should be user@example.com")]
    [InlineData(GoodEmail, "not an account", "Incorrect PayPal account format. It should be user@example.com aaa")]
    [InlineData("", "", "Incorrect email address format. It should be user@example.com")]
    public void AWrongAddressShowsTheFormatErrorOverTheFormAndSendsNothing(string email, string account, string error)
    {
        using var rig = OpenForm();
        rig.Center.emailInput!.Text = email;
        rig.Center.accountInput!.Text = account;
        rig.Tap("KiboPanel/Panel/SubmitButton");

        Assert.True(rig.Shows("FailPanel"));
        Assert.Equal("Input error", rig.Text("FailPanel/Title"));
        Assert.Equal(error, rig.Text("FailPanel/Text"));
        Assert.True(rig.Shows("KiboPanel"));
        Assert.False(rig.Shows("WaitPanel"));
        // Settling first lets a request started by mistake arrive, so the count of 0 is not merely
        // read too early.
        rig.K.Settle();
        Assert.Equal(0, rig.Server.Count("/v1/cash/review"));

        // Its button closes only the fail panel: the player corrects the form.
        rig.Tap("FailPanel/OkButton");
        Assert.False(rig.Shows("FailPanel"));
        Assert.True(rig.Shows("KiboPanel"));
    }

    [Fact]
    public void AnAcceptedSubmissionShowsTheReviewIdAndTheBalanceLessThePrice()
    {
        using var rig = OpenForm();
        // Holds back the server's answer until SetResult. Tap runs three frames, in which an
        // immediate answer could already replace the wait panel before the test looks at it.
        var answer = new TaskCompletionSource();
        rig.Server.Review = InMemoryHttpHandler.Answer.Ok("{\"state\":{\"code\":0,\"msg\":\"ok\"},\"data\":{\"review_id\":\"rv-20260502-7\"}}") with { HeldUntil = answer.Task };
        rig.Center.emailInput!.Text = GoodEmail;
        rig.Center.accountInput!.Text = GoodAccount;
        rig.Tap("KiboPanel/Panel/SubmitButton");
        Assert.False(rig.Shows("KiboPanel"));
        Assert.True(rig.Shows("WaitPanel"));
        answer.SetResult();

        Assert.True(rig.K.StepUntil(() => rig.Shows("SuccessPanel")));
        Assert.False(rig.Shows("WaitPanel"));
        Assert.False(rig.Shows("FailPanel"));
        Assert.Equal("rv-20260502-7", rig.Text("SuccessPanel/ReviewId"));
        // 1500 less the price of 1000 leaves 500 cents, shown as "5.00".
        Assert.Equal("5.00", rig.Text("AmountTarget/Card/AmountText"));
        var body = rig.Server.Last("/v1/cash/review").Body;
        Assert.Contains("\"email\":\"player@example.com\"", body, StringComparison.Ordinal);
        Assert.Contains("\"paypal_account\":\"pay.me@example.org\"", body, StringComparison.Ordinal);
        Assert.Contains("\"item_name\":\"g0\"", body, StringComparison.Ordinal);
    }

    /// <summary>
    /// Attribute arguments must be constants, which Answer objects are not, so the cases are named
    /// here and turned into answers in the test.
    /// </summary>
    public enum Failure { Refused, ServerError, Unreachable }

    /// <summary>
    /// The server's code and message do not reach the player: all three cases give the same title
    /// and text, and the balance stays at 1500.
    /// </summary>
    [Theory]
    [InlineData(Failure.Refused)]
    [InlineData(Failure.ServerError)]
    [InlineData(Failure.Unreachable)]
    public void ARefusalAndNoAnswerLookTheSameAndBookNothing(Failure failure)
    {
        using var rig = OpenForm();
        rig.Server.Review = failure switch
        {
            Failure.Refused => InMemoryHttpHandler.Answer.Ok("{\"state\":{\"code\":7,\"msg\":\"no\"}}"),
            Failure.ServerError => new InMemoryHttpHandler.Answer(500, "down"),
            _ => InMemoryHttpHandler.Answer.Refused,
        };
        rig.Center.emailInput!.Text = GoodEmail;
        rig.Center.accountInput!.Text = GoodAccount;
        rig.Tap("KiboPanel/Panel/SubmitButton");

        Assert.True(rig.K.StepUntil(() => rig.Shows("FailPanel")));
        Assert.False(rig.Shows("WaitPanel"));
        Assert.False(rig.Shows("SuccessPanel"));
        Assert.Equal("Fail to submit", rig.Text("FailPanel/Title"));
        Assert.Equal("Server not responding", rig.Text("FailPanel/Text"));
        Assert.Equal(1500, CenterRig.Achievements.GetCash());
        Assert.True(rig.K.Log.Contains("kibo:submit faile "));
    }
}
