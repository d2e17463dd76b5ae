/*
 * Draws the house ads on top of a frame from a HouseAdDisplay, which says what is showing and
 * where; Draw is the entry point. The banner does not move, so it is painted once into a texture
 * and shown from there until its place, product or font changes. The card moves with the time and
 * is painted afresh in each Draw. ProductFor turns a creative into the localized product both are
 * drawn from, and the banner's cache relies on it handing back the same object. Y runs upward
 * throughout, and sizes are fractions of the strip's height or of the card's or picture's width,
 * so layouts scale with their boxes.
 */
using Gloomkeep.Content.Hosting;
using Gloomkeep.Engine.UI;
using Gloomkeep.Game;
using Gloomkeep.Services.HouseAds;
using Raylib_cs;
using Font = Gloomkeep.Engine.UI.Font;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Desktop;

/// <summary>
/// Draws what the house ad network has on screen, over everything else: the banner strip, and the full-screen
/// card (an interstitial, or a rewarded video with its countdown) on a darkened backdrop, with its close control
/// once the network shows it. The ads advertise the game's own products, one after another, in the player's
/// language and its font.
/// </summary>
public sealed class AdRenderer(ViewPainter painter)
{
    static IReadOnlyList<HouseProduct> Products => HouseAdTexts.Products;

    /// <summary>Every text the ads can show in English (the string tables hold the others), so the fonts carry their characters.</summary>
    public static IEnumerable<string> Texts => HouseAdTexts.All.Select(t => t.English).Concat(HouseAdTexts.Signs).Append("0123456789.,");

    static readonly EngineColor CardColor = EngineColor.FromHex("#1b1526");
    static readonly EngineColor Ink = EngineColor.FromHex("#f3eadb");
    static readonly EngineColor InkDim = EngineColor.FromHex("#a795c0");
    static readonly EngineColor BadgeColor = EngineColor.FromHex("#f7d774");
    static readonly EngineColor ButtonInk = EngineColor.FromHex("#120d1a");

    /// <summary>
    /// Looked up at each use, so a change of the locale's font is picked up by the next draw; the
    /// banner's Holds compares this reference.
    /// </summary>
    LoadedFont CurrentFont => painter.Fonts.For(LocaleManager.CurrentFont);

    // The products as drawn, by their creative's id, in the player's language: made again when the language's
    // table changes, not every frame.
    readonly Dictionary<string, HouseProduct> shown = new(StringComparer.Ordinal);
    /// <summary>
    /// The locale table the products in shown were made from; null while there is no locale
    /// manager.
    /// </summary>
    object? shownFor;

    /// <summary>
    /// The product a creative advertises (the first one without a creative), in the player's language. The network
    /// says which product is on the banner and on the card, so a press on it goes where the drawing points.
    /// </summary>
    public HouseProduct ProductFor(HouseAdCreative? creative)
    {
        object? table = LocaleManager.HasInstance ? LocaleManager.Instance.xDocLocale : null;
        // Compared by identity, so another table object empties the cache. The products made after
        // that are new objects, which in turn makes the banner's picture stale.
        if (!ReferenceEquals(table, shownFor))
        {
            shown.Clear();
            shownFor = table;
        }
        // A dictionary key cannot be null, so a missing creative needs a string key as well.
        string id = creative?.Id ?? "";
        // Localized once per id and table. A creative that matches no product falls back to the
        // first one, so Products must not be empty.
        if (!shown.TryGetValue(id, out var product)) shown[id] = product = (HouseAdTexts.ProductOf(creative) ?? Products[0]).Localized();
        return product;
    }

    /// <summary>
    /// Call it with the view begun: making the banner's picture ends the view and begins it again.
    /// </summary>
    public void Draw(HouseAdDisplay display, double time, ViewTarget view)
    {
        // ShowBanner sets the idle count to 0, so only an unbroken run without a banner counts;
        // the 120th such Draw gives the texture back.
        if (display.Banner is { } strip)
            ShowBanner(strip, ProductFor(display.BannerCreative), view);
        else if (banner.Texture.Id != 0 && ++banner.IdleFrames >= BannerIdleFrames)
            banner.Release();
        // After the banner, so that the card and its backdrop lie over it.
        if (display.Card != HouseAdCard.None)
            DrawCard(display, ProductFor(display.CardCreative), time);
    }

    /// <summary>Frames the banner may go unshown before its texture is given back.</summary>
    const int BannerIdleFrames = 120;

    // The banner stands still: drawn once into a texture of the whole pixels it touches, shown from there.
    readonly BannerPicture banner = new();

    /// <summary>
    /// The texture together with what it was drawn from. A texture id of 0 means there is no
    /// picture, whatever the other fields hold.
    /// </summary>
    sealed class BannerPicture
    {
        public RenderTexture2D Texture;
        public ViewRect Strip;
        public HouseProduct? Product;
        public LoadedFont? Font;
        /// <summary>
        /// The view pixel at which the texture's bottom-left corner belongs.
        /// </summary>
        public int Left, Bottom;
        public int IdleFrames;

        /// <summary>
        /// The strip must match exactly, even within a pixel, because its fractional offset is
        /// drawn into the picture.
        /// </summary>
        public bool Holds(ViewRect strip, HouseProduct product, LoadedFont font) =>
            Texture.Id != 0 && Strip == strip && ReferenceEquals(Product, product) && ReferenceEquals(Font, font);

        /// <summary>
        /// Setting the texture to default brings its id back to 0, so a second call unloads nothing
        /// and Holds answers false.
        /// </summary>
        public void Release()
        {
            if (Texture.Id != 0) Raylib.UnloadRenderTexture(Texture);
            Texture = default;
            Product = null;
            Font = null;
        }
    }

    /// <summary>Gives back the banner's texture (the view's size or the fonts are changing).</summary>
    public void Release() => banner.Release();

    void ShowBanner(ViewRect strip, HouseProduct product, ViewTarget view)
    {
        banner.IdleFrames = 0;
        // The picture is only redrawn when the held one does not match. If it cannot be made, the
        // strip is painted straight into the view with the ordinary blending.
        if (!banner.Holds(strip, product, CurrentFont) && !DrawBannerPicture(strip, product, view))
        {
            DrawBanner(strip, product);
            return;
        }
        // The texture's size, not the strip's: it is rounded out to whole pixels, so drawing it at
        // this size keeps one texel to one pixel.
        int width = banner.Texture.Texture.Width, height = banner.Texture.Texture.Height;
        float left = banner.Left, bottom = banner.Bottom;
        // Premultiplied, on whole pixels: where the strip is opaque, a copy of what drawing it here would show.
        Rlgl.SetBlendFactors(GlOne, GlOneMinusSourceAlpha, GlFuncAdd);
        // Custom blending uses the factors set just before. The colour already carries its cover,
        // so it is added as it is: at cover 0.5 the result is the texel plus half of what lies
        // below. Ordinary alpha blending would multiply by the cover twice and darken soft edges.
        Raylib.BeginBlendMode(BlendMode.Custom);
        // The top edge takes texture coordinate 1 and the bottom 0, because a render texture's
        // rows run bottom-up.
        painter.Quad(banner.Texture.Texture, new Vector2(left, bottom), new Vector2(left + width, bottom),
            new Vector2(left + width, bottom + height), new Vector2(left, bottom + height), 0f, 1f, 1f, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    // The strip moved by whole pixels into a texture of its own, its colour premultiplied by its cover.
    bool DrawBannerPicture(ViewRect strip, HouseProduct product, ViewTarget view)
    {
        // Rounded outward, so each pixel the strip touches has a texel: X 10.4 and Right 330.2
        // give left 10 and width 331 - 10 = 321.
        int left = (int)MathF.Floor(strip.X), bottom = (int)MathF.Floor(strip.Y);
        int width = (int)MathF.Ceiling(strip.Right) - left, height = (int)MathF.Ceiling(strip.Top) - bottom;
        // Refused before any state changes, with the view still begun, so the caller can go on and
        // draw directly.
        if (width <= 0 || height <= 0 || width > CachedLayer.MaxSide || height > CachedLayer.MaxSide) return false;
        // A new product or font in a strip of the same pixel size reuses the texture; only another
        // size needs a new one.
        if (banner.Texture.Id == 0 || banner.Texture.Texture.Width != width || banner.Texture.Texture.Height != height)
        {
            banner.Release();
            banner.Texture = RenderTargets.Create(width, height);
            // The picture is shown texel for pixel, so filtering would have nothing to smooth.
            Raylib.SetTextureFilter(banner.Texture.Texture, TextureFilter.Point);
        }
        (banner.Strip, banner.Product, banner.Font, banner.Left, banner.Bottom) = (strip, product, CurrentFont, left, bottom);
        // Read before painter.Begin below sets the painter to the texture's size; the last Begin
        // needs them to restore the view's.
        int viewWidth = painter.ViewWidth, viewHeight = painter.ViewHeight;
        // Raylib's texture modes do not nest: EndTextureMode goes back to the window's
        // framebuffer. So the view is ended first and begun again afterwards.
        view.End();
        Raylib.BeginTextureMode(banner.Texture);
        painter.Begin(width, height);
        // Starts from fully transparent, so pixels the strip covers only in part keep a partial
        // cover.
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        // Colour is weighted by its alpha while alpha is added whole. Over the blank texture, a
        // colour of 0.8 at alpha 0.5 leaves 0.4 with cover 0.5, the premultiplied form ShowBanner
        // expects; one set of factors for both would store a cover of 0.25.
        Rlgl.SetBlendFactorsSeparate(GlSourceAlpha, GlOneMinusSourceAlpha, GlOne, GlOneMinusSourceAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // Only the whole pixels are taken off: 10.4 becomes 0.4, so edges fall between pixels just
        // as they would in the view.
        DrawBanner(strip with { X = strip.X - left, Y = strip.Y - bottom }, product);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        view.Begin();
        painter.Begin(viewWidth, viewHeight);
        return true;
    }

    /// <summary>
    /// OpenGL's own enum values, which the Rlgl blend calls take as plain integers.
    /// </summary>
    const int GlOne = 1;
    const int GlSourceAlpha = 0x0302;
    const int GlOneMinusSourceAlpha = 0x0303;
    const int GlFuncAdd = 0x8006;

    /// <summary>
    /// Paints relative to the strip alone, because it serves both the texture, with the strip moved
    /// near the origin, and the view itself.
    /// </summary>
    void DrawBanner(ViewRect strip, HouseProduct product)
    {
        var font = CurrentFont;
        float h = strip.Height;
        painter.GradientQuad(new Vector2(strip.X, strip.Y), new Vector2(strip.Right, strip.Y), new Vector2(strip.Right, strip.Top), new Vector2(strip.X, strip.Top),
            Rl(product.Sky), Rl(Darker(product.Sky, 0.6f)), Rl(Lighter(product.Sky, 0.25f)), Rl(product.Sky));
        painter.FillRect(strip.X, strip.Top - 2, strip.Width, 2, Rl(product.Accent.WithAlpha(0.8f)));

        // For a strip 100 high the padding is 14 and the icon 72, so the text starts 2 * 14 + 72 =
        // 100 from the left edge.
        float pad = h * 0.14f;
        float icon = h - 2 * pad;
        DrawIcon(new ViewRect(strip.X + pad, strip.Y + pad, icon, icon), product);

        // The button's box comes from the shared layout, and its left edge, less a padding, bounds
        // the text.
        var cta = HouseAdLayout.BannerAction(strip);
        DrawButton(cta, product.Action, product.Accent);

        float textLeft = strip.X + 2 * pad + icon;
        float textWidth = cta.X - pad - textLeft;
        float nameEm = FitEm(font, product.Name, textWidth, h * 0.3f);
        painter.Text(font, product.Name, new Vector2(textLeft, strip.Top - pad * 0.9f), nameEm, 0, Ink);
        float taglineEm = FitEm(font, product.Tagline, textWidth, h * 0.2f);
        // Placed by the name's fitted size, so the tagline moves up when a long name is shrunk.
        painter.Text(font, product.Tagline, new Vector2(textLeft, strip.Top - pad * 0.9f - font.Metrics.LineHeight(nameEm)), taglineEm, 0, InkDim);
        // Last, because it overlaps the icon's corner.
        DrawBadge(new Vector2(strip.X + 3, strip.Top - 3), h * 0.2f);
    }

    /// <summary>
    /// Lays the card out from the top down: each block's top is worked out from the one above, so y
    /// values fall as the method goes on.
    /// </summary>
    void DrawCard(HouseAdDisplay display, HouseProduct product, double time)
    {
        var font = CurrentFont;
        var backdrop = display.Backdrop;
        painter.FillRect(backdrop.X, backdrop.Y, backdrop.Width, backdrop.Height, Rl(new EngineColor(0.02f, 0.01f, 0.04f, 0.82f)));

        var card = display.CardArea;
        // A hundredth of the card's width: on a card 400 wide it is 4, and the 18-unit icon is 72.
        float unit = card.Width / 100f;
        // A rim showing 0.6 units on each side of the card drawn over it; its radius is larger by
        // the same 0.6, so the curves stay parallel.
        painter.FillRoundedRect(card.X - unit * 0.6f, card.Y - unit * 0.6f, card.Width + unit * 1.2f, card.Height + unit * 1.2f, unit * 4.6f, Rl(product.Accent.WithAlpha(0.55f)));
        painter.FillRoundedRect(card.X, card.Y, card.Width, card.Height, unit * 4f, Rl(CardColor));

        // The upper part: the product's picture, or the playing video.
        var art = new ViewRect(card.X + unit * 4, card.Top - unit * 4 - card.Height * 0.44f, card.Width - unit * 8, card.Height * 0.44f);
        if (display.Card == HouseAdCard.RewardedVideo) DrawVideo(art, product, display, time);
        else DrawKeep(art, product, time);

        float y = art.Y - unit * 6;
        float iconSide = unit * 18;
        DrawIcon(new ViewRect(card.X + unit * 6, y - iconSide, iconSide, iconSide), product);
        float textLeft = card.X + unit * 6 + iconSide + unit * 5;
        float textWidth = card.Right - unit * 6 - textLeft;
        float nameEm = FitEm(font, product.Name, textWidth, unit * 7f);
        painter.Text(font, product.Name, new Vector2(textLeft, y), nameEm, 0, Ink);
        float detailEm = unit * 4.4f;
        painter.Text(font, product.Detail, new Vector2(textLeft, y - font.Metrics.LineHeight(nameEm) - unit), FitEm(font, product.Detail, textWidth, detailEm), 0, BadgeColor);

        // Measured from the icon's bottom, not from the text beside it, so a shrunk name does not
        // shift the rest.
        float taglineTop = y - iconSide - unit * 6;
        float taglineEm = unit * 5f;
        // The tagline keeps its size and wraps instead of shrinking; each line lowers taglineTop,
        // from which the features then start.
        foreach (string line in Wrap(font, product.Tagline, card.Width - unit * 12, taglineEm))
        {
            painter.Text(font, line, new Vector2(card.X + unit * 6, taglineTop), taglineEm, 0, Ink);
            taglineTop -= font.Metrics.LineHeight(taglineEm);
        }

        float featureEm = unit * 4.4f;
        float featureTop = taglineTop - unit * 4;
        foreach (string feature in product.Features)
        {
            painter.FillCircle(new Vector2(card.X + unit * 8, featureTop - font.Metrics.LineHeight(featureEm) / 2), unit * 1.1f, Rl(product.Accent));
            // The width leaves out the 12 units before the text and 6 on the right.
            painter.Text(font, feature, new Vector2(card.X + unit * 12, featureTop), FitEm(font, feature, card.Width - unit * 18, featureEm), 0, InkDim);
            featureTop -= font.Metrics.LineHeight(featureEm) * 1.25f;
        }

        DrawButton(display.CardAction, product.Action, product.Accent);
        string footer = HouseAdTexts.Get(HouseAdTexts.Footer);
        float footerEm = unit * 3.4f;
        painter.Text(font, footer, new Vector2(card.X + (card.Width - painter.TextWidth(font, footer, footerEm)) / 2, card.Y + unit * 7.5f), footerEm, 0, InkDim);

        DrawBadge(new Vector2(card.X + unit * 5, card.Top - unit * 5), unit * 5f);
        // Drawn last so nothing covers it, and green once the reward is earned.
        if (display.CloseVisible) DrawClose(display.CloseButton, display.RewardEarned);
    }

    // A night sky, a moon and the keep's silhouette with lit windows.
    void DrawKeep(ViewRect area, HouseProduct product, double time)
    {
        painter.GradientQuad(new Vector2(area.X, area.Y), new Vector2(area.Right, area.Y), new Vector2(area.Right, area.Top), new Vector2(area.X, area.Top),
            Rl(Lighter(product.Sky, 0.35f)), Rl(Lighter(product.Sky, 0.35f)), Rl(Darker(product.Sky, 0.5f)), Rl(Darker(product.Sky, 0.5f)));
        // Heights are counted in hundredths of the width too, so the keep keeps its shape in an
        // area of any height and only the sky stretches.
        float u = area.Width / 100f;
        var moon = new Vector2(area.Right - u * 22, area.Top - u * 16);
        // The faint wide discs come first, so the glow grows stronger toward the moon.
        painter.FillCircle(moon, u * 14, Rl(product.Accent.WithAlpha(0.1f)));
        painter.FillCircle(moon, u * 11, Rl(product.Accent.WithAlpha(0.16f)));
        painter.FillCircle(moon, u * 9, Rl(EngineColor.FromHex("#f6ecd0")));
        var silhouette = Rl(EngineColor.FromHex("#0b0812"));
        float ground = area.Y;
        painter.FillRect(area.X, ground, area.Width, u * 6, silhouette);
        Tower(area.X + u * 14, u * 16, u * 38);
        Tower(area.X + u * 62, u * 14, u * 30);
        painter.FillRect(area.X + u * 28, ground, u * 36, u * 24, silhouette);
        // Six battlements 6.4 apart: the last spans 60 to 63.4, just inside the wall's right end
        // at 64.
        for (int i = 0; i < 6; i++) painter.FillRect(area.X + u * (28 + i * 6.4f), ground + u * 24, u * 3.4f, u * 3, silhouette);
        // Swings between 0.5 and 1, so the windows never go dark; the door below uses a weaker
        // swing, 0.65 to 0.8.
        float flicker = 0.75f + 0.25f * MathF.Sin((float)time * 5f);
        var window = Rl(product.Accent.WithAlpha(flicker));
        painter.FillRect(area.X + u * 20, ground + u * 26, u * 3, u * 5, window);
        painter.FillRect(area.X + u * 67, ground + u * 18, u * 3, u * 5, window);
        painter.FillRoundedRect(area.X + u * 43, ground, u * 7, u * 11, u * 3.5f, Rl(product.Accent.WithAlpha(0.5f + 0.3f * flicker)));

        void Tower(float x, float width, float height)
        {
            painter.FillRect(x, ground, width, height, silhouette);
            // Three battlements at 0, 0.4 and 0.8 of the width, each 0.2 wide, so the last ends
            // flush with the tower.
            for (int i = 0; i < 3; i++) painter.FillRect(x + i * width * 0.4f, ground + height, width * 0.2f, u * 3, silhouette);
        }
    }

    // A looping clip of a runner escaping down a corridor, with the countdown and the progress bar of a video ad.
    void DrawVideo(ViewRect area, HouseProduct product, HouseAdDisplay display, double time)
    {
        var font = CurrentFont;
        float u = area.Width / 100f;
        painter.FillRect(area.X, area.Y, area.Width, area.Height, Rl(Darker(product.Sky, 0.4f)));
        float floorY = area.Y + area.Height * 0.28f;
        // Runs from 0 up to 24 and starts over every 0.8 of the time's units. The jump does not
        // show, because 24 is two brick steps of 12 and one flagstone step of 24, and the torches,
        // moving twice as fast, shift by their whole spacing of 48. Change these numbers only
        // together.
        float scroll = (float)(time * 30 % 24);
        // The corridor scrolls by: a brick wall with torches behind, flagstones below.
        var brick = Rl(Lighter(product.Sky, 0.12f));
        for (int row = 0; row < 4; row++)
        {
            float rowY = floorY + u * 4 + row * u * 7;
            // Odd rows are moved by half a brick step, as in a laid wall.
            float shift = (row % 2) * u * 6 - scroll * u;
            for (float x = area.X + shift - u * 12; x < area.Right; x += u * 12)
            {
                // Bricks are cut to the picture by hand; one wholly outside ends up with right not
                // above left and is skipped.
                float left = MathF.Max(x, area.X), right = MathF.Min(x + u * 11, area.Right);
                if (right > left) painter.FillRect(left, rowY, right - left, u * 6, brick);
            }
        }
        for (float x = area.X + u * 20 - scroll * u * 2; x < area.Right; x += u * 48)
        {
            if (x < area.X + u * 3) continue;
            var flame = new Vector2(x, floorY + u * 36);
            painter.FillCircle(flame, u * 9, Rl(product.Accent.WithAlpha(0.12f)));
            // The position in the phase gives each torch its own pulse.
            painter.FillCircle(flame, u * 2.4f + MathF.Sin((float)time * 12 + x) * u * 0.4f, Rl(EngineColor.FromHex("#ffcf6b")));
            painter.FillRect(x - u * 0.6f, floorY + u * 30, u * 1.2f, u * 4.5f, Rl(Darker(product.Sky, 0.6f)));
        }
        painter.FillRect(area.X, area.Y, area.Width, floorY - area.Y, Rl(Lighter(product.Sky, 0.22f)));
        for (float x = area.X - scroll * u; x < area.Right; x += 24 * u)
            if (x >= area.X) painter.FillRect(x, area.Y, u * 0.8f, floorY - area.Y, Rl(Darker(product.Sky, 0.5f)));
        // The absolute value turns the wave into hops of up to 3 units that never dip below the
        // starting height.
        float bob = MathF.Abs(MathF.Sin((float)time * 9f)) * u * 3;
        painter.FillCircle(new Vector2(area.X + area.Width * 0.62f, floorY + u * 8 + bob), u * 6, Rl(product.Accent));
        // The pursuer sways between 24% and 32% of the width while the runner stays at 62%, so it
        // never catches up.
        float chase = area.Width * (0.28f + 0.04f * MathF.Sin((float)time * 2f));
        painter.FillCircle(new Vector2(area.X + chase, floorY + u * 7 + bob * 0.6f), u * 6.5f, Rl(EngineColor.FromHex("#7fae5b")));
        painter.FillCircle(new Vector2(area.X + chase + u * 2, floorY + u * 9), u * 1.2f, Rl(EngineColor.FromHex("#ff5a3c")));

        // An earned reward fills the bar whatever the countdown says; otherwise the clamp keeps
        // the bar within the picture.
        float progress = display.RewardEarned ? 1f : Math.Clamp(1f - display.CountdownSeconds / HouseAdNetwork.RewardedVideoLength, 0f, 1f);
        painter.FillRect(area.X, area.Y, area.Width, u * 1.6f, Rl(new EngineColor(1, 1, 1, 0.25f)));
        painter.FillRect(area.X, area.Y, area.Width * progress, u * 1.6f, Rl(product.Accent));

        // The number replaces a marker in the translated sentence, so each language can put it
        // where its grammar wants.
        string chip = display.RewardEarned
            ? HouseAdTexts.Get(HouseAdTexts.RewardEarned)
            : HouseAdTexts.Get(HouseAdTexts.RewardIn).Replace(HouseAdTexts.SecondsKey, NumberText.Of(display.CountdownSeconds), StringComparison.Ordinal);
        float em = u * 4.6f;
        float chipWidth = painter.TextWidth(font, chip, em) + u * 6;
        var chipColor = display.RewardEarned ? EngineColor.FromHex("#4fbf6a") : new EngineColor(0, 0, 0, 0.6f);
        // Low enough to clear the badge that DrawCard puts in the upper left corner afterwards.
        float chipTop = area.Top - u * 12;
        painter.FillRoundedRect(area.X + u * 3, chipTop - u * 8, chipWidth, u * 8, u * 4, Rl(chipColor));
        // Half of the height left over goes above the line, which centres it in the chip.
        painter.Text(font, chip, new Vector2(area.X + u * 6, chipTop - (u * 8 - font.Metrics.LineHeight(em)) / 2), em, 0, Ink);
        if (display.RewardEarned)
        {
            string hint = HouseAdTexts.Get(HouseAdTexts.CollectHint);
            float hintWidth = painter.TextWidth(font, hint, em);
            float hintTop = area.Y + area.Height * 0.62f;
            painter.FillRoundedRect(area.X + (area.Width - hintWidth) / 2 - u * 3, hintTop - u * 8, hintWidth + u * 6, u * 8, u * 4, Rl(new EngineColor(0, 0, 0, 0.65f)));
            painter.Text(font, hint, new Vector2(area.X + (area.Width - hintWidth) / 2, hintTop - (u * 8 - font.Metrics.LineHeight(em)) / 2), em, 0, Ink);
        }
    }

    /// <summary>
    /// Everything is a fraction of the box, so the same drawing serves the small banner and the
    /// large card.
    /// </summary>
    void DrawIcon(ViewRect box, HouseProduct product)
    {
        float r = box.Width * 0.22f;
        painter.FillRoundedRect(box.X, box.Y, box.Width, box.Height, r, Rl(product.Accent));
        painter.FillRoundedRect(box.X + box.Width * 0.08f, box.Y + box.Height * 0.08f, box.Width * 0.84f, box.Height * 0.84f, r * 0.8f, Rl(product.Sky));
        // A key: its bow and its blade with two teeth.
        var bow = new Vector2(box.X + box.Width * 0.36f, box.Y + box.Height * 0.6f);
        var gold = Rl(product.Accent);
        painter.FillCircle(bow, box.Width * 0.16f, gold);
        // A disc in the background colour makes the hole, so it must follow the gold one.
        painter.FillCircle(bow, box.Width * 0.07f, Rl(product.Sky));
        // Starts 0.12 from the bow's centre, between the hole's 0.07 and the rim's 0.16, so it
        // joins the ring without crossing the hole.
        painter.FillRect(bow.X + box.Width * 0.12f, bow.Y - box.Height * 0.04f, box.Width * 0.36f, box.Height * 0.08f, gold);
        // Both teeth reach up to exactly the blade's lower edge (-0.16 + 0.12 and -0.13 + 0.09 are
        // each -0.04), and the second ends flush with the blade at 0.84.
        painter.FillRect(box.X + box.Width * 0.68f, bow.Y - box.Height * 0.16f, box.Width * 0.06f, box.Height * 0.12f, gold);
        painter.FillRect(box.X + box.Width * 0.78f, bow.Y - box.Height * 0.13f, box.Width * 0.06f, box.Height * 0.09f, gold);
    }

    void DrawButton(ViewRect box, string text, EngineColor accent)
    {
        var font = CurrentFont;
        // A darker copy set 8% lower shows under the button as its edge.
        painter.FillRoundedRect(box.X, box.Y - box.Height * 0.08f, box.Width, box.Height, box.Height / 2, Rl(Darker(accent, 0.6f)));
        painter.FillRoundedRect(box.X, box.Y, box.Width, box.Height, box.Height / 2, Rl(accent));
        float em = FitEm(font, text, box.Width * 0.84f, box.Height * 0.46f);
        float width = painter.TextWidth(font, text, em);
        float top = box.Top - (box.Height - font.Metrics.LineHeight(em)) / 2;
        painter.Text(font, text, new Vector2(box.X + (box.Width - width) / 2, top), em, 0, ButtonInk);
    }

    void DrawBadge(Vector2 topLeft, float height)
    {
        var font = CurrentFont;
        float em = height * 0.72f;
        string badge = HouseAdTexts.Get(HouseAdTexts.Badge);
        // The width follows the translated text, with 0.35 of the height as padding at each end.
        float width = painter.TextWidth(font, badge, em) + height * 0.7f;
        painter.FillRoundedRect(topLeft.X, topLeft.Y - height, width, height, height * 0.25f, Rl(BadgeColor));
        painter.Text(font, badge, new Vector2(topLeft.X + height * 0.35f, topLeft.Y - (height - font.Metrics.LineHeight(em)) / 2), em, 0, ButtonInk);
    }

    void DrawClose(ViewRect box, bool highlighted)
    {
        var center = box.Center;
        float radius = MathF.Min(box.Width, box.Height) / 2;
        painter.FillCircle(center, radius, Rl(highlighted ? EngineColor.FromHex("#4fbf6a") : new EngineColor(0, 0, 0, 0.7f)));
        // The smaller disc leaves a ring of the first one visible as a border.
        painter.FillCircle(center, radius * 0.86f, Rl(highlighted ? EngineColor.FromHex("#3a9a52") : new EngineColor(0.15f, 0.12f, 0.2f, 0.9f)));
        float arm = radius * 0.38f;
        var ink = Rl(Ink);
        painter.Line(center + new Vector2(-arm, -arm), center + new Vector2(arm, arm), radius * 0.16f, ink);
        painter.Line(center + new Vector2(-arm, arm), center + new Vector2(arm, -arm), radius * 0.16f, ink);
    }

    /// <summary>
    /// The largest size, up to maxEm, at which the text fits the width, taking its width to grow in
    /// step with the size: a text 8 wide at size 1 gets 120 / 8 = 15 in a width of 120, even if
    /// maxEm is 20. A text with no width gets maxEm, which avoids dividing by zero.
    /// </summary>
    float FitEm(LoadedFont font, string text, float width, float maxEm)
    {
        float perEm = painter.TextWidth(font, text, 1f);
        return perEm <= 0 ? maxEm : MathF.Min(maxEm, width / perEm);
    }

    // As the interface wraps its labels: at spaces, and anywhere in CJK text.
    IEnumerable<string> Wrap(LoadedFont font, string text, float width, float em)
    {
        var lines = new List<TextLayout.Span>();
        TextLayout.Wrap(text, new Font(font.Name), em, width, painter.Fonts.Measurer, lines);
        // Empty lines are dropped, so they take up no height on the card.
        return lines.Select(l => text.Substring(l.Start, l.Length)).Where(l => l.Length > 0);
    }

    static Raylib_cs.Color Rl(EngineColor c) => ViewPainter.ToRaylib(c);

    /// <summary>
    /// The share is what is kept: 0.6 leaves 60% of the brightness. In Lighter it is the way gone
    /// toward white, so there a small share changes little.
    /// </summary>
    static EngineColor Darker(EngineColor c, float share) => new(c.R * share, c.G * share, c.B * share, c.A);

    /// <summary>
    /// White is given the colour's own alpha, so the blend leaves the opacity as it was.
    /// </summary>
    static EngineColor Lighter(EngineColor c, float share) => EngineColor.Lerp(c, EngineColor.White.WithAlpha(c.A), share);
}
