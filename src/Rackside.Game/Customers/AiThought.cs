using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The thought bubble (a complaint) and the chat bubble (small talk at the till) over a customer's head.</summary>
public partial class AiThought : Component
{
    /// <summary>How long a bubble stays up.</summary>
    public const float ShowTime = 4f;

    public Animator? anim;
    public WorldLabel? thoughtText;
    public SpriteRenderer? thoughtEmojiImg;
    public Sprite[] thoughtEmojis = Array.Empty<Sprite>();
    public WorldLabel? chatText;
    public string[] chatSentences = Array.Empty<string>();
    public SpriteRenderer? chatEmojiImg;
    public Sprite[] chatEmojis = Array.Empty<Sprite>();

    /// <summary>The last thought shown.</summary>
    [NotCloned] public string type = "";

    [NotCloned] private float _thoughtLeft;
    [NotCloned] private float _chatLeft;

    protected override void Awake() => type ??= "";

    protected override void Start()
    {
        // The sentences are language data; the component only needs to know how many there are.
        if (chatSentences.Length == 0) chatSentences = new string[CustomerLines.ChatCount];
        Show(thoughtText, false);
        Show(chatText, false);
    }

    public void SetThought(string text, int index)
    {
        if (!CustomerLines.HasThoughts) return;
        string sentence = CustomerLines.Thought(index);
        if (string.IsNullOrEmpty(text)) ShowThought(sentence, sentence);
        // The player reads the product's name, not the kind's identifier.
        else ShowThought(text + " " + sentence, DisplayName(text) + " " + sentence);
    }

    /// <summary>A complaint about a kind of product, as <see cref="SetThought(string, int)"/> with the kind's name.</summary>
    public void SetThought(ClotheDataType kind, int index)
    {
        if (!CustomerLines.HasThoughts) return;
        string sentence = CustomerLines.Thought(index);
        // The same few complaints come up all day: each is put together once (per language) and kept.
        if (!Complaints.TryGetValue((kind, sentence), out var texts))
        {
            string name = kind.ToString();
            var product = EventsManager.DoFireGetProduct(kind);
            texts = (name + " " + sentence, DisplayName(name) + " " + sentence);
            // Kept only once the catalogue answered; before that the label is the readable kind, made again next time.
            if (product != null) Complaints[(kind, sentence)] = texts;
        }
        ShowThought(texts.Type, texts.Label);
    }

    private static readonly Dictionary<(ClotheDataType Kind, string Sentence), (string Type, string Label)> Complaints = new();

    private void ShowThought(string typeText, string label)
    {
        type = typeText;
        if (thoughtText != null) thoughtText.text = label;
        Show(thoughtText, true);
        if (thoughtEmojiImg != null && thoughtEmojis.Length > 0) thoughtEmojiImg.sprite = thoughtEmojis[Rng.Range(0, thoughtEmojis.Length)];
        if (anim != null) anim.Play("Think", 0, 0f);
        _thoughtLeft = ShowTime;
    }

    public void SetChat()
    {
        int count = chatSentences.Length > 0 ? chatSentences.Length : CustomerLines.ChatCount;
        if (count == 0) return;
        int id = Rng.Range(1, count + 1);
        if (Utilities.RandomnessIsInFavor() && EventsManager.DOFireIsThereTrashDirt()) id = count;
        LastChatId = id;
        if (chatText != null) chatText.text = CustomerLines.Chat(id);
        Show(chatText, true);
        if (chatEmojiImg != null && chatEmojis.Length > 0) chatEmojiImg.sprite = chatEmojis[Rng.Range(0, chatEmojis.Length)];
        if (anim != null) anim.Play("Chat", 1, 0f);
        _chatLeft = ShowTime;
    }

    /// <summary>The id of the last chat sentence, for the tests of the dirt complaint.</summary>
    [NotCloned] public int LastChatId;

    /// <summary>Every bubble disappears (the animator back to its default).</summary>
    public void ResetBubbles()
    {
        if (anim != null) anim.Rebind();
        _thoughtLeft = 0f;
        _chatLeft = 0f;
        Show(thoughtText, false);
        Show(chatText, false);
    }

    public bool ThoughtShowing => thoughtText != null && thoughtText.gameObject.activeSelf;

    public bool ChatShowing => chatText != null && chatText.gameObject.activeSelf;

    protected override void Update()
    {
        if (_thoughtLeft > 0f)
        {
            _thoughtLeft -= Time.deltaTime;
            if (_thoughtLeft <= 0f) Show(thoughtText, false);
        }
        if (_chatLeft > 0f)
        {
            _chatLeft -= Time.deltaTime;
            if (_chatLeft <= 0f) Show(chatText, false);
        }
    }

    private static string DisplayName(string kind)
    {
        if (Enum.TryParse<ClotheDataType>(kind, out var k))
        {
            var product = EventsManager.DoFireGetProduct(k);
            if (product != null && product.Name.Length > 0) return product.Name;
        }
        return Readable(kind);
    }

    /// <summary>"Lavis_MenCoat" reads as "Lavis Men Coat" in the bubble.</summary>
    internal static string Readable(string kind)
    {
        var sb = new System.Text.StringBuilder(kind.Length + 4);
        for (int i = 0; i < kind.Length; i++)
        {
            char c = kind[i];
            if (c == '_')
            {
                sb.Append(' ');
                continue;
            }
            if (i > 0 && char.IsUpper(c) && char.IsLower(kind[i - 1])) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }

    private static void Show(WorldLabel? label, bool on)
    {
        if (label != null) label.gameObject.SetActive(on);
    }
}
