/*
 * Turns the recorded modules, library docs and entry points into one Markdown string. The static
 * `Write` makes a writer for a single run and calls the section methods in document order; each
 * appends to the shared `_text` through `Line`, so call order is page order. Sections end with a
 * blank line, which the next heading or table relies on. The contents list is written before the
 * headings it points to, so both sides take their titles from the same constants and title
 * helpers, and `Anchor` turns a title into its link target.
 */
using System.Globalization;
using System.Text;

namespace Corvane.Scripting.Docs;

/// <summary>
/// Writes the scripting reference as Markdown: the script libraries, then each module in registration
/// order with a section per class (functions with their overloads, properties) and per enum.
/// </summary>
internal sealed class ScriptReferenceWriter
{
    /// <summary>
    /// Used for both the heading and its contents link, so a rename here keeps the two in step.
    /// </summary>
    private const string LibrariesTitle = "Script libraries";
    private const string EntryPointsTitle = "Functions the host calls";

    private readonly StringBuilder _text = new();

    public static string Write(IReadOnlyList<LuaLibraryDoc> libraries, IReadOnlyList<ScriptEntryPoint> entryPoints, IReadOnlyList<ModuleDoc> modules)
    {
        var writer = new ScriptReferenceWriter();
        writer.Introduction();
        writer.Contents(libraries, modules);
        writer.EntryPoints(entryPoints);
        writer.Heading("## " + LibrariesTitle);
        writer.Paragraph("Lua code every script state runs before the game's own scripts.");
        foreach (var library in libraries)
            writer.Library(library);
        // A module that was opened but got no class or enum is left out. `Contents` uses the same
        // condition; if the two differ, the list links to headings that do not exist.
        foreach (var module in modules.Where(m => m.Classes.Count + m.Enums.Count > 0))
            writer.Module(module);
        // The last section leaves a blank line behind, so all trailing newlines are cut and one is
        // put back.
        return writer._text.ToString().TrimEnd('\n') + "\n";
    }

    /// <summary>
    /// Explains the notation the later sections print, such as the `obj:` and `Path.` prefixes
    /// chosen in `Class`; a change to the notation there has to be made here too.
    /// </summary>
    private void Introduction()
    {
        Line("# Scripting reference");
        Line();
        Line("Everything a game's Lua scripts can reach in the host. Written by `./corvane docs` from the host's");
        Line("script registrations and the script libraries' own comments: regenerate it rather than editing it.");
        Line();
        Line("How to read it:");
        Line();
        Line("- `obj:Name(...)` is called on an object of the class, `Path.Name(...)` on the class table itself;");
        Line("  `New` makes an object. A call whose arguments fit no overload raises \"invalid arguments to method: <path>\".");
        Line("- Types are Lua's (`number`, `string`, `boolean`, `function`, `table`, `any`); `integer` is a whole number;");
        Line("  `T[]` is a sequence table of `T`; a dotted name is a class or enum of this reference, passed as its object.");
        Line("  After `->` come the values returned, in order.");
        Line("- Properties are read and written as fields: `obj.Name`, or `Path.Name` for a static one.");
        Line("- An enum is a table of numbers, with `Push(name or value)`, `CheckType(value)` and `IntToEnum(value)`.");
        Line();
    }

    private void Contents(IReadOnlyList<LuaLibraryDoc> libraries, IReadOnlyList<ModuleDoc> modules)
    {
        Line("## Contents");
        Line();
        Line("- " + Link(EntryPointsTitle));
        Line("- " + Link(LibrariesTitle));
        foreach (var library in libraries)
            Line("  - " + Link(library.Title));
        foreach (var module in modules.Where(m => m.Classes.Count + m.Enums.Count > 0))
        {
            Line("- " + Link(ModuleTitle(module)));
            foreach (var doc in module.Classes)
                Line("  - " + Link(doc.Path));
            foreach (var doc in module.Enums)
                Line("  - " + Link(EnumTitle(doc)));
        }
        Line();
    }

    /// <summary>
    /// With no entry points the table still gets its header, followed by no rows.
    /// </summary>
    private void EntryPoints(IReadOnlyList<ScriptEntryPoint> entryPoints)
    {
        Heading("## " + EntryPointsTitle);
        Paragraph("The game defines these; the host calls each one by its name when the moment comes, and skips one "
            + "that is not defined (logging that it is missing where the game cannot do without it). "
            + "`<...>.Name` is a function of the table the host binds, named as the row says.");
        Line("| function | when |");
        Line("|---|---|");
        // A bare "|" in the text would end the table cell early, hence the backslash.
        foreach (var entry in entryPoints)
            Line("| `" + entry.Signature + "` | " + entry.When.Replace("|", "\\|", StringComparison.Ordinal) + " |");
        Line();
    }

    private void Library(LuaLibraryDoc library)
    {
        Heading("### " + library.Title);
        Paragraph(library.Introduction);
        foreach (var item in library.Items)
        {
            // A blank line would end the list item, so paragraph breaks in the text become spaces;
            // the colon is dropped when there is no text.
            Line("- `" + item.Signature + "`" + (item.Text.Length == 0 ? "" : ": " + item.Text.Replace("\n\n", " ")));
            foreach (var (name, type, text) in item.Fields)
                Line("  - `" + name + ": " + type + "`" + (text.Length == 0 ? "" : ": " + text));
        }
        Line();
    }

    private void Module(ModuleDoc module)
    {
        Heading("## " + ModuleTitle(module));
        foreach (var doc in module.Classes)
            Class(doc);
        foreach (var doc in module.Enums)
            Enum(doc);
    }

    private void Class(ClassDoc doc)
    {
        Heading("### " + doc.Path);
        if (doc.Summary is not null)
            Paragraph(doc.Summary);
        // The link target is built from the plain path, as the base's own heading is, while the
        // visible text carries the backticks.
        if (doc.Base is not null)
            Paragraph("Also has the functions and the object properties of " + Link(doc.Base, "`" + doc.Base + "`") + ".");
        if (doc.Functions.Count > 0)
        {
            Line("| Function | Overloads |");
            Line("|---|---|");
            foreach (var function in doc.Functions)
            {
                // The prefix is chosen per overload, so one function can list both forms: for
                // `Move` in `Game.Unit`, an object overload starts `obj:Move` and a static one
                // `Game.Unit.Move`. A table row must stay on one line, so the overloads are joined
                // with `<br>`.
                var overloads = function.Overloads.Select(o => "`" + (o.OnObject ? "obj:" : doc.Path + ".") + function.Name + o.Shape + "`");
                Line("| `" + function.Name + "` | " + Cell(string.Join("<br>", overloads)) + " |");
            }
            Line();
        }
        if (doc.Properties.Count > 0)
        {
            Line("| Property | Type | Access |");
            Line("|---|---|---|");
            foreach (var property in doc.Properties)
            {
                var access = property.CanRead && property.CanWrite ? "read, write" : property.CanRead ? "read-only" : "write-only";
                Line("| `" + (property.IsStatic ? doc.Path + "." : "obj.") + property.Name + "` | " + Cell("`" + property.Type + "`") + " | " + access + " |");
            }
            Line();
        }
        // Says so explicitly, as the heading would otherwise stand over nothing, or over a base
        // link that could pass for the whole class.
        if (doc.Functions.Count + doc.Properties.Count == 0)
            Paragraph("No functions or properties of its own.");
    }

    private void Enum(EnumDoc doc)
    {
        Heading("### " + EnumTitle(doc));
        Line("| Name | Value |");
        Line("|---|---|");
        // The invariant culture keeps the decimal point on any machine: 0.5 is written "0.5" and 1
        // is written "1".
        foreach (var (name, value) in doc.Members)
            Line("| `" + name + "` | " + value.ToString("R", CultureInfo.InvariantCulture) + " |");
        Line();
    }

    /// <summary>
    /// The empty path stands for the global table, which has no name to show.
    /// </summary>
    private static string ModuleTitle(ModuleDoc module) => module.Path.Length == 0 ? "Global table" : "Module " + module.Path;

    private static string EnumTitle(EnumDoc doc) => doc.Path + " (enum)";

    // A type text may hold "|" (never in Lua names, but C# names of unbound types are shown as they are).
    private static string Cell(string text) => text.Replace("|", "\\|");

    private void Heading(string heading)
    {
        Line(heading);
        Line();
    }

    /// <summary>
    /// Empty text writes nothing at all, which avoids stray blank lines for a library without an
    /// introduction.
    /// </summary>
    private void Paragraph(string text)
    {
        if (text.Length == 0)
            return;
        Line(text);
        Line();
    }

    private static string Link(string title) => Link(title, title);

    private static string Link(string title, string text) => "[" + text + "](#" + Anchor(title) + ")";

    // The anchor a Markdown renderer gives a heading: lower case, punctuation dropped, spaces as dashes.
    private static string Anchor(string title)
    {
        // Example: "Game.Side (enum)" becomes "gameside-enum": the dot and brackets are dropped,
        // and the space turns into a dash.
        var anchor = new StringBuilder();
        foreach (var c in title.ToLowerInvariant())
        {
            if (char.IsLetterOrDigit(c) || c is '-' or '_')
                anchor.Append(c);
            else if (c == ' ')
                anchor.Append('-');
        }
        return anchor.ToString();
    }

    /// <summary>
    /// Appends "\n" rather than the platform's line end, so the output does not vary by system and
    /// the trimming in `Write` finds what it expects.
    /// </summary>
    private void Line(string text = "") => _text.Append(text).Append('\n');
}
