/*
 * Pins down, one input per case, which addresses the email check accepts and how an address is
 * masked.
 */
using CashOutServer.Security;

namespace CashOutServer.Tests;

public class EmailAddressTests
{
    /// <summary>
    /// The trailing newline case matters because a regular expression ending in $ also matches
    /// before a final newline.
    /// </summary>
    [Theory]
    [InlineData("user@example.com", true)]
    [InlineData("first.last-name_1@mail.example.co", true)]
    [InlineData("USER@EXAMPLE.ORG", true)]
    [InlineData("user@[192.168.0.1]", true)]
    [InlineData("user@localhost", false)]
    [InlineData("user@example.museum", false)]
    [InlineData("user+tag@example.com", false)]
    [InlineData("@example.com", false)]
    [InlineData("user@example.com\n", false)]
    [InlineData("user@example.com aaa", false)]
    [InlineData("", false)]
    public void AcceptsTheSdkEmailFormOnly(string text, bool valid) => Assert.Equal(valid, EmailAddress.IsValid(text));

    /// <summary>
    /// Without a character before an @, only the stars remain; a newline in the domain becomes a
    /// question mark.
    /// </summary>
    [Theory]
    [InlineData("player@example.com", "p***@example.com")]
    [InlineData("a@b.co", "a***@b.co")]
    [InlineData("no-at-sign", "***")]
    [InlineData("@example.com", "***")]
    [InlineData("x\n@evil.com\nforged", "x***@evil.com?forged")]
    public void MaskingKeepsOnlyTheFirstLetterAndTheDomain(string text, string masked) => Assert.Equal(masked, EmailAddress.Mask(text));
}
