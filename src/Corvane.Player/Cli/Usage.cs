/*
 * Supplies the player's fixed command-line wording, which PlayerRunner prints on two separate
 * paths. When OptionParser throws a UsageException, the short hint ends the one-line error on
 * standard error and the run returns 2. When the options ask for help, the full text goes to
 * standard output and the run returns 0. Parsing comes first, so a rejected command line gets the
 * hint even if it also contains --help.
 */
namespace Corvane.Player.Cli;

public static class Usage
{
    /// <summary>
    /// PlayerRunner sets this in parentheses after the exception's message, as in "corvane:
    /// &lt;message&gt; (run with --help for usage)", so it stays a lower-case fragment without a
    /// full stop or line break.
    /// </summary>
    public const string Hint = "run with --help for usage";

    /// <summary>
    /// Plain text that nothing here ties to the code it describes: a changed option, default, line
    /// prefix or exit code must be edited here by hand too. The prefixes repeat the LinePrefix
    /// constants of StagePrinter, ScriptOutput and DiagnosticsWriter, and the codes 0, 1 and 2
    /// repeat PlayerRunner's. The closing quotes' indentation is stripped from each line, so no
    /// line may start left of them. The blank last line gives the text its final newline, which
    /// PlayerRunner needs because it prints with Write, not WriteLine.
    /// </summary>
    public const string Text = """
        usage: corvane-player [options]

          --platform Android|iOS          emulated device platform (default Android)
          --device DIR                    device root folder (default .devices/<platform> in the repository)
          --reset-device                  wipe the device root first: the start is a first install
          --package FILE                  package archive installed on a fresh device
          --bits 32|64                    width of the emulated process (default 64)
          --width W, --height H           window size in pixels (default 540x960, a phone in portrait)
          --headless                      run without a window
          --frames N                      quit after N frames
          --screenshot FILE               write the last frame as a PNG (needs a window)
          --content DIR                   content build to serve from a dev server beside the player and install from
                                          (default build/ in the repository, when it exists)
          --server URL                    check server URL the start asks (http:// or https://, used as given)
                                          instead of starting a dev server
          --login NAME                    account the dev channel SDK logs in without asking (a headless run has
                                          no login dialog)
          --until-started                 quit once the scripts have started; a start that stops with an error
                                          prints it and exits with 1
          --until-progress PERCENT        quit in the frame the start's update has downloaded PERCENT (1 to 100) percent
                                          of its bytes, so --screenshot keeps the loading view with its progress; a
                                          start that fails, or an update that ends first or never comes, prints why
                                          and exits with 1
          --log-file FILE                 also append the diagnostics (script errors, content errors, startup
                                          failures; always printed on standard error) to FILE
          --check                         check the command line and exit: 0 when it can run, 2 when not
          --verbose                       print stack traces of startup failures
          --after-start FILE              run the Lua file FILE as a coroutine once the scripts have started (it
                                          may wait with coroutine.step/wait); the run ends when it returns; a
                                          restart of the game runs it again, given the start's number (...)
          --quiet                         print only warnings, errors and the scripts' print lines (no info
                                          lines, no "[start]" stage lines)
          --obb FILE                      expansion archive placed on a fresh device (Android), where the store puts it
          --watch DIR                     rebuild the --content build from the game's sources in DIR on every change
                                          and restart the game, which then updates to the changed files
          --uncapped                      frames as fast as they come, ignoring the game's frame rate (benchmarks)
          --help                          show this text

        standard output: one "[start] <stage>: ..." line per start stage (install, check, extract, configs,
        update with a progress bar in a terminal, scripts), the engine log ("[Info]", "[Warning]", "[Error]";
        the game's LogFlag switches it), and the scripts' print lines, each starting with "[lua] ".
        standard error: the diagnostics (script errors, content errors, startup failures), each starting with
        "corvane: ", whatever LogFlag says.

        exit codes: 0 clean quit, 1 startup failure, 2 bad command line

        """;
}
