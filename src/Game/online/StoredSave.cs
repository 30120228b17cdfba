using Glintwhistle.Game.Core;
namespace Glintwhistle.Game.Online;

/// <summary>What the save read found: the parsed save, the stored text, and why it could not be parsed.</summary>
internal readonly record struct StoredSave(GameSave? Save, string? RawJson, string? Error);
