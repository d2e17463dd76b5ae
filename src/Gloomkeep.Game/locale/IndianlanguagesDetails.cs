using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>A description of one Indian language and its font, kept for language lists; no game logic reads it.</summary>
public sealed record IndianlanguagesDetails(int id, string LanguageName, string languageLocale, Font LanguageFont);
