/*
 * Holds the look of the console's pages as one compile-time constant, so the style sheet ships
 * inside the assembly. The rules find their targets by tag and class name alone, so the code that
 * writes the HTML must use the same names; a rule whose class appears on no page simply has no
 * effect.
 */
namespace CashOutServer.ReviewConsole;

/// <summary>The console's one style sheet, served as a file because the content security policy allows no inline style.</summary>
public static class ConsoleStyle
{
    /// <summary>
    /// The raw string literal drops the indentation of its closing quotes from every line, so a
    /// line indented less than those quotes will not compile. The CSS braces need no escaping
    /// because nothing is interpolated. The colours of pending, approved and rejected rows go to
    /// the second cell by position, so moving that column in a table means changing nth-child(2)
    /// too.
    /// </summary>
    public const string Css = """
        body { font: 14px/1.4 system-ui, sans-serif; margin: 0; color: #1d232b; background: #f4f5f7; }
        header { display: flex; gap: 24px; align-items: center; padding: 10px 24px; background: #1f3a5f; color: #fff; }
        header a { color: #fff; margin-right: 12px; }
        header .brand { font-weight: 600; }
        header .logout { margin-left: auto; }
        main { padding: 16px 24px; }
        h1 { font-size: 20px; margin: 8px 0 12px; word-break: break-all; }
        h2 { font-size: 16px; margin: 20px 0 8px; }
        table { border-collapse: collapse; background: #fff; width: 100%; }
        th, td { text-align: left; padding: 5px 8px; border-bottom: 1px solid #e1e4e8; vertical-align: top; word-break: break-word; }
        thead th { background: #e9edf2; }
        table.fields { width: auto; min-width: 50%; }
        table.fields th { width: 200px; }
        td.money { text-align: right; font-variant-numeric: tabular-nums; }
        tr.pending td:nth-child(2) { color: #9a6700; font-weight: 600; }
        tr.approved td:nth-child(2) { color: #1a7f37; }
        tr.rejected td:nth-child(2) { color: #cf222e; }
        ul.counts { list-style: none; display: flex; gap: 12px; padding: 0; margin: 0 0 12px; }
        ul.counts li a { display: block; padding: 6px 12px; background: #fff; border: 1px solid #d0d7de; border-radius: 6px; color: inherit; text-decoration: none; }
        form.filters { display: flex; gap: 12px; align-items: end; flex-wrap: wrap; margin-bottom: 8px; }
        form.filters label, form.login label, .decide label { display: flex; flex-direction: column; gap: 2px; }
        form.login { display: flex; flex-direction: column; gap: 10px; max-width: 320px; }
        .decide { display: flex; gap: 24px; margin: 16px 0; }
        .decide form { background: #fff; padding: 12px; border: 1px solid #d0d7de; border-radius: 6px; }
        .decide textarea { width: 320px; height: 60px; }
        .problem { color: #cf222e; font-weight: 600; }
        .notice { color: #1a7f37; font-weight: 600; }
        pre { background: #fff; padding: 8px; white-space: pre-wrap; word-break: break-all; }
        nav.pages { margin-top: 10px; }
        button { padding: 4px 12px; }
        """;
}
