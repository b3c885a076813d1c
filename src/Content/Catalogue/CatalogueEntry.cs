namespace Canvasbeat.Content.Catalogue;

/// <summary>One song of the catalogue: from the built-in list, or imported (then <see cref="Folder"/> is its song folder).</summary>
public sealed record CatalogueEntry(string Id, string Name, int Level, int Type, int DataSource, string SongLink, string FileName, bool Imported, string? Folder = null, string? Artist = null);
