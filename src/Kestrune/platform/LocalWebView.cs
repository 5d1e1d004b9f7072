/*
 * Shows simple web pages as plain text blocks. HtmlText.Parse reduces HTML to a flat list of
 * blocks, and LocalWebView fetches the page, has it parsed and lays each block out as a text
 * object in a scrolling area. A clicked link goes back through LoadUrl, so the hook check applies
 * to it as to the first address. _loadGeneration ties the asynchronous steps together: only the
 * newest load may change the view once its fetch ends. Build creates and connects the objects; the
 * owner sets the hooks and texts and then calls LoadUrl.
 */
using System.Net;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Kestrune.Platform;

/// <summary>What a page turns into for the in-window web view: headings, paragraphs and links.</summary>
public enum WebBlockKind
{
    Heading,
    Paragraph,
    Link,
}

/// <summary>
/// Parse sets Href on Link blocks, as the resolved absolute address, and leaves it null on headings
/// and paragraphs; Render relies on this.
/// </summary>
public sealed record WebBlock(WebBlockKind Kind, string Text, string? Href = null);

public sealed record WebPage(string Title, IReadOnlyList<WebBlock> Blocks);

/// <summary>Turns the information pages' HTML into readable text and a list of links (resolved against the page).</summary>
public static partial class HtmlText
{
    /// <summary>
    /// The back-reference pairs a closing tag with the one that opened, and the word boundary keeps
    /// header from being taken for head. Comments are tried before the general declaration form,
    /// which would end at the first closing angle bracket inside a comment.
    /// </summary>
    [GeneratedRegex(@"<(script|style|head)\b[^>]*>.*?</\1\s*>|<!--.*?-->|<![^>]*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex HiddenParts();

    [GeneratedRegex(@"<title\b[^>]*>(.*?)</title\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex TitleTag();

    /// <summary>
    /// Groups 1 to 3 hold a tag's slash, name and attributes; group 4 holds a run of text. An angle
    /// bracket that starts no tag matches neither branch and is skipped.
    /// </summary>
    [GeneratedRegex(@"<(/?)([a-zA-Z][a-zA-Z0-9]*)([^>]*)>|([^<]+)", RegexOptions.Singleline)]
    private static partial Regex Tokens();

    [GeneratedRegex(@"href\s*=\s*(?:""([^""]*)""|'([^']*)'|([^\s>]+))", RegexOptions.IgnoreCase)]
    private static partial Regex Href();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();

    /// <summary>
    /// A tag in this set ends the current paragraph. Tags handled nowhere, such as span or td,
    /// leave the text running on, so the cells of one table row share a paragraph.
    /// </summary>
    private static readonly IReadOnlySet<string> BlockTags = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
        { "p", "div", "li", "dt", "dd", "ul", "ol", "dl", "nav", "section", "article", "tr", "table", "br", "hr", "body", "main", "footer", "header" };

    private static readonly IReadOnlySet<string> HeadingTags = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "h1", "h2", "h3", "h4", "h5", "h6" };

    public static WebPage Parse(string html, Uri pageUri)
    {
        // Read from the untouched HTML, because the removal of hidden parts takes out head and the
        // title with it.
        var titleMatch = TitleTag().Match(html);
        var title = titleMatch.Success ? Clean(titleMatch.Groups[1].Value) : "";
        var body = HiddenParts().Replace(html, " ");
        var blocks = new List<WebBlock>();
        var text = new StringBuilder();
        var pendingLinks = new List<WebBlock>();
        bool inHeading = false;
        string? linkHref = null;
        var linkText = new StringBuilder();
        string prefix = "";

        foreach (Match token in Tokens().Matches(body))
        {
            if (token.Groups[4].Success)
            {
                var chunk = WebUtility.HtmlDecode(token.Groups[4].Value);
                text.Append(chunk);
                // Link text goes into both buffers: the sentence keeps its linked words, and the
                // link gets its own label.
                if (linkHref is not null)
                {
                    linkText.Append(chunk);
                }
                continue;
            }
            bool closing = token.Groups[1].Value == "/";
            var tag = token.Groups[2].Value;
            if (tag.Equals("a", StringComparison.OrdinalIgnoreCase))
            {
                if (!closing)
                {
                    var href = Href().Match(token.Groups[3].Value);
                    var raw = href.Success ? WebUtility.HtmlDecode(href.Groups[1].Success ? href.Groups[1].Value
                        : href.Groups[2].Success ? href.Groups[2].Value : href.Groups[3].Value) : null;
                    // With a missing or unresolvable href this stays null, so the words remain in
                    // the paragraph but no link block is made.
                    linkHref = raw is null ? null : Resolve(pageUri, raw);
                    linkText.Clear();
                }
                else if (linkHref is not null)
                {
                    var label = Clean(linkText.ToString());
                    // A link without text, such as one around an image, shows its address as the
                    // label.
                    pendingLinks.Add(new WebBlock(WebBlockKind.Link, label.Length == 0 ? linkHref : label, linkHref));
                    linkHref = null;
                }
                continue;
            }
            if (HeadingTags.Contains(tag))
            {
                // Flushed before inHeading changes, so text collected so far keeps the kind it was
                // read under.
                Flush();
                inHeading = !closing;
                continue;
            }
            if (BlockTags.Contains(tag))
            {
                Flush();
                // Set after the flush, so the mark goes to the text of the item being opened and
                // not to what came before it.
                prefix = !closing && tag.Equals("li", StringComparison.OrdinalIgnoreCase) ? "・" : "";
            }
        }
        Flush();
        return new WebPage(title, blocks);

        void Flush()
        {
            var value = Clean(text.ToString());
            text.Clear();
            // Avoids showing a line twice when it consists of links. Links "Terms" and "Privacy"
            // with a space between give 12 characters of labels against 13 of text, and 12 >= 12
            // drops the paragraph; "See Terms now" gives 5 against 12, so the paragraph stays and
            // the link follows it.
            bool onlyLinks = pendingLinks.Count > 0 && pendingLinks.Sum(l => l.Text.Length) >= value.Length - 1;
            if (value.Length > 0 && !onlyLinks)
            {
                blocks.Add(new WebBlock(inHeading ? WebBlockKind.Heading : WebBlockKind.Paragraph, prefix + value));
            }
            blocks.AddRange(pendingLinks);
            pendingLinks.Clear();
        }
    }

    private static string Clean(string value) => Spaces().Replace(value, " ").Trim();

    /// <summary>
    /// Relative links are completed from the page's address: on a page at /help/index.html,
    /// terms.html becomes the absolute address of /help/terms.html.
    /// </summary>
    private static string? Resolve(Uri pageUri, string href) =>
        Uri.TryCreate(pageUri, href.Trim(), out var resolved) ? resolved.ToString() : null;
}

/// <summary>The desktop stand-in of the phone's web view: an in-window panel that fetches the page, shows it as
/// readable text and lets the player follow its links. Addresses the hook accepts are not loaded but handed to
/// <see cref="OnHooked"/> (the dialog sends them to the user's browser).</summary>
public sealed class LocalWebView : ScriptBehaviour
{
    public const float FetchTimeoutSecs = 10f;
    private const float ContentPadding = 24f;
    private const float BlockSpacing = 18f;
    private const float LinkHeight = 84f;

    /// <summary>
    /// Created on the first fetch and then shared. A timeout surfaces as an exception that
    /// LoadAsync catches and answers with ErrorText.
    /// </summary>
    private static readonly Lazy<HttpClient> s_http = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(FetchTimeoutSecs) });

    /// <summary>Fetches a page's text (tests replace it).</summary>
    public static Func<string, Task<string>> Fetch { get; set; } = url => s_http.Value.GetStringAsync(url);

    [ResetOnRun]
    private static void ResetRunState() => Fetch = url => s_http.Value.GetStringAsync(url);

    /// <summary>
    /// Number of the newest load. If a second load starts while the first is fetching, the first
    /// finds 2 where it holds 1 and leaves without touching the page or status line.
    /// </summary>
    private int _loadGeneration;

    public Func<string, bool>? IsHooked { get; set; }
    public Action<string>? OnHooked { get; set; }
    public Action<string>? OnPageLoaded { get; set; }

    public RectTransform? Content { get; set; }
    public ScrollRect? Scroll { get; set; }
    public Text? Status { get; set; }
    public GameObject? Page { get; set; }

    /// <summary>The text shown while a page loads and when it cannot be shown.</summary>
    public string LoadingText { get; set; } = "";
    public string ErrorText { get; set; } = "";

    public string? CurrentUrl { get; private set; }
    public WebPage? CurrentPage { get; private set; }
    public IReadOnlyList<KSButton> LinkButtons => _links;
    public IReadOnlyList<WebBlock> LinkBlocks => _linkBlocks;
    public bool Visible => Page?.ActiveSelf == true;

    /// <summary>
    /// Filled together with _linkBlocks in Render, so the same index gives a button and the block
    /// it came from.
    /// </summary>
    private readonly List<KSButton> _links = new();
    private readonly List<WebBlock> _linkBlocks = new();

    public void SetVisibility(bool visible) => Page?.SetActive(visible);

    public void LoadUrl(string url)
    {
        // A hooked address leaves the current page, and a load still in progress, as they are.
        // Without a hook set, the address is loaded.
        if (IsHooked?.Invoke(url) == true)
        {
            OnHooked?.Invoke(url);
            return;
        }
        LoadAsync(url).LogExceptionsFromTaskAsync();
    }

    private async Task LoadAsync(string url)
    {
        int generation = ++_loadGeneration;
        SetVisibility(false);
        if (Status is not null)
        {
            Status.GameObject.SetActive(true);
            Status.Value = LoadingText;
        }
        string html;
        try
        {
            // Thrown inside the try so that a malformed or non-web address takes the same path to
            // ErrorText as a failed fetch. It also ensures that building the Uri for Parse later
            // succeeds.
            if (!Uri.TryCreate(url, UriKind.Absolute, out var checkedUri) || (checkedUri.Scheme != Uri.UriSchemeHttp && checkedUri.Scheme != Uri.UriSchemeHttps))
            {
                throw new InvalidOperationException("only web pages can be shown here");
            }
            html = await Fetch(url);
        }
        catch (Exception exception)
        {
            if (generation != _loadGeneration || !IsAlive(this))
            {
                return;
            }
            // No error callback: the page stays hidden, the close button still works.
            Log.Warning("The page could not be loaded: " + exception.Message);
            if (Status is not null)
            {
                Status.Value = ErrorText;
            }
            return;
        }
        // The view may have been destroyed or given a newer address during the fetch, so both are
        // checked again before anything is changed.
        if (generation != _loadGeneration || !IsAlive(this))
        {
            return;
        }
        // Set only on success; after a failed load CurrentUrl and CurrentPage still describe the
        // last page that loaded.
        CurrentUrl = url;
        CurrentPage = HtmlText.Parse(html, new Uri(url));
        Render(CurrentPage);
        Status?.GameObject.SetActive(false);
        OnPageLoaded?.Invoke(url);
    }

    private void Render(WebPage page)
    {
        if (Content is null)
        {
            return;
        }
        // Iterates over a copy, so destroying children cannot disturb the enumeration.
        foreach (var child in Content.Children.ToList())
        {
            Destroy(child.GameObject);
        }
        _links.Clear();
        _linkBlocks.Clear();
        // Padding is taken off both sides: a parent 900 wide gives 852, and a very narrow one
        // still gives 100.
        float width = Math.Max(100f, (Content.Parent?.Rect.Width ?? 900f) - 2 * ContentPadding);
        float y = ContentPadding;
        foreach (var block in page.Blocks)
        {
            float height = block.Kind == WebBlockKind.Link ? LinkHeight : 0f;
            var go = new GameObject(block.Kind.ToString(), Content);
            var rect = go.Transform;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            var text = go.AddComponent<Text>();
            text.Value = block.Text;
            text.Wrap = true;
            text.RaycastTarget = block.Kind == WebBlockKind.Link;
            text.FontSize = block.Kind == WebBlockKind.Heading ? 46 : 36;
            text.Bold = block.Kind == WebBlockKind.Heading;
            text.Color = block.Kind == WebBlockKind.Link ? Theme.Platform.WebLink : Theme.Platform.WebText;
            text.Alignment = TextAnchor.UpperLeft;
            if (block.Kind == WebBlockKind.Link)
            {
                text.Alignment = TextAnchor.MiddleLeft;
                // The mark is added to the displayed text only; the entry in _linkBlocks keeps the
                // plain label.
                text.Value = "› " + block.Text;
                var button = go.AddComponent<KSButton>();
                var href = block.Href!;
                button.OnClick.AddListener(() => LoadUrl(href));
                _links.Add(button);
                _linkBlocks.Add(block);
            }
            else
            {
                // Measured after wrapping, size and weight are set, since the height follows from
                // the wrapped text.
                height = text.GetPreferredHeight(width) + 4f;
            }
            rect.SizeDelta = new Vector2(width, height);
            rect.AnchoredPosition = new Vector2(ContentPadding, y);
            y += height + BlockSpacing;
        }
        // For a page with a single link, y ends at 24 + 84 + 18 = 126 and the content is 150 high.
        // Resetting the position below starts a new page unscrolled.
        Content.SizeDelta = new Vector2(Content.SizeDelta.X, y + ContentPadding);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, 0f);
        SetVisibility(true);
    }

    /// <summary>Builds the page area inside <paramref name="area"/>: a masked scrolling list and a status line.</summary>
    public static LocalWebView Build(GameObject area)
    {
        var view = area.AddComponent<LocalWebView>();
        var page = Ui.Stretched(area, "Page");
        Ui.Image(page, Color.White);
        page.AddComponent<RectMask>();
        var scroll = page.AddComponent<ScrollRect>();
        var content = new GameObject("Content", page.Transform).Transform;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        // Placed in the area and not in the page, so it can be seen while the page is hidden
        // during a load or after a failure.
        var status = Ui.Label(area, "Status", "", 38, Theme.Platform.WebText);
        view.Page = page;
        view.Content = content;
        view.Scroll = scroll;
        view.Status = status;
        page.SetActive(false);
        return view;
    }
}
