using System.Text.Json;

namespace Holdout;

/// <summary>
/// A save document: what a save manager keeps in memory and writes. The main thread takes a snapshot that
/// the worker thread serialises, so the live document can change while a save is in flight.
/// </summary>
public abstract class SaveDocument
{
    /// <summary>Takes an immutable copy of what is to be written; runs on the main thread.</summary>
    public abstract SaveSnapshot TakeSnapshot();

    /// <summary>
    /// Takes the document's values from parsed JSON. A part that does not fit is skipped and noted in
    /// <see cref="ReadFindings"/>; text that is not the document at all throws.
    /// </summary>
    public abstract void ReadFrom(JsonElement root);

    /// <summary>What the last <see cref="ReadFrom"/> found wrong and skipped.</summary>
    public readonly List<SaveFinding> ReadFindings = new();
}

/// <summary>An immutable copy of a document, written on the worker thread.</summary>
public abstract class SaveSnapshot
{
    public abstract void WriteTo(Utf8JsonWriter writer);
}
