using System.Text.Json.Serialization.Metadata;
using Spinshield.SceneSetup;

namespace Spinshield.Data;

/// <summary>
/// Every content record of the game. A record registers itself from its own file, beside its
/// reading generated at build time (no reflection, so a trimmed build reads the same), and
/// <see cref="GameContent.Load"/> reads every registered file; nothing else lists them.
/// </summary>
public static class ContentCatalog
{
    private static readonly Lock Gate = new();
    private static readonly List<Entry> Entries = new();

    /// <summary>The registered records by file name, in file-name order.</summary>
    public static IReadOnlyList<Entry> Records
    {
        get
        {
            lock (Gate)
            {
                return [.. Entries.OrderBy(e => e.FileName, StringComparer.Ordinal)];
            }
        }
    }

    /// <summary>
    /// Registers a record and the reading of its file. <paramref name="resolver"/> makes a fresh
    /// resolver for each read, so files read side by side never wait on one another's lock.
    /// </summary>
    public static void Add<T>(Func<IJsonTypeInfoResolver> resolver)
        where T : ContentFile<T>
    {
        ArgumentNullException.ThrowIfNull(resolver);
        lock (Gate)
        {
            Entries.Add(new Entry(typeof(T), ContentFile<T>.FileName, resolver, static directory => ContentFile<T>.Load(directory)));
        }
    }

    /// <summary>A fresh resolver of the record's reading.</summary>
    /// <exception cref="InvalidOperationException">The record did not register itself.</exception>
    internal static IJsonTypeInfoResolver ResolverFor(Type record)
    {
        lock (Gate)
        {
            foreach (var e in Entries)
            {
                if (e.Record == record)
                {
                    return e.Resolver();
                }
            }
        }

        throw new InvalidOperationException($"{record.Name} is a content record that does not register itself with ContentCatalog.Add in its file.");
    }

    /// <summary>One record: its type, its file, its reading and how its file is loaded from a directory.</summary>
    public sealed record Entry(Type Record, string FileName, Func<IJsonTypeInfoResolver> Resolver, Func<string, object> Load);
}
