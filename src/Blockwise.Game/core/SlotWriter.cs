using System.Runtime.CompilerServices;
using Blockwise.Engine;

/// <summary>
/// A slot's text as the serializer writes it, and the same quoted as it stands inside a record's jsonGameMode.
/// A slot carries its history steps three times over (as records, in jsonPlacePieces, and quoted once more in
/// the record), and a step once recorded hardly ever changes: each step's text and its quoted forms are made
/// once and kept while the step's content stays as it was, and the slot's text is put together around them.
/// </summary>
public sealed class SlotWriter
{
    const string HistoryField = "\"dataPlacePieces\":[";
    // The slot's last field, jsonPlacePieces, written empty in the slot's text without its steps.
    const string EmptyHistoryTextEnd = "\"jsonPlacePieces\":\"\"}";
    const string ListStart = "{\"private_ad\":[", ListEnd = "]}";

    readonly ConditionalWeakTable<DataPlacePiece, StepText> steps = new();

    /// <summary>The slot's text and its quoted form; refreshes the redundant texts of its history as a save does.</summary>
    public (string plain, string quoted) Write(DataMode slot)
    {
        slot.dataPlacePieces ??= new List<DataPlacePiece>();
        var history = slot.dataPlacePieces;
        var texts = new StepText[history.Count];
        for (int i = 0; i < texts.Length; i++) texts[i] = TextOf(history[i]);
        slot.jsonPlacePieces = string.Concat(ListStart, Joined(texts, 0), ListEnd);

        string bare = JsonRecordSerializer.Serialize(slot.WithoutHistory());
        int at = bare.IndexOf(HistoryField, StringComparison.Ordinal);
        if (at < 0 || !bare.EndsWith(EmptyHistoryTextEnd, StringComparison.Ordinal))
        {
            // Not the shape this is made for: the serializer's own text, made whole.
            string whole = JsonRecordSerializer.Serialize(slot);
            return (whole, JsonRecordSerializer.Escape(whole));
        }
        at += HistoryField.Length;
        // bare = head + "]" + … + "\"jsonPlacePieces\":\"" + "\"}": the steps go after head, their text before the last two characters.
        string head = bare[..at], middle = bare[at..^2];
        string plain = string.Concat(new[]
        {
            head, Joined(texts, 0), middle, Quote(ListStart), Joined(texts, 1), ListEnd, "\"}",
        });
        string quoted = string.Concat(new[]
        {
            Quote(head), Joined(texts, 1), Quote(middle), Quote(Quote(ListStart)), Joined(texts, 2), ListEnd, "\\\"}",
        });
        return (plain, quoted);
    }

    static string Quote(string text) => JsonRecordSerializer.Escape(text);

    // The steps' texts at one depth of quoting (0 as written, 1 quoted once, 2 quoted twice), joined by commas.
    static string Joined(StepText[] texts, int depth)
    {
        if (texts.Length == 0) return "";
        var parts = new string[texts.Length];
        for (int i = 0; i < parts.Length; i++) parts[i] = texts[i].At(depth);
        return string.Join(',', parts);
    }

    StepText TextOf(DataPlacePiece step)
    {
        if (step == null) return StepText.Of(new DataPlacePiece());
        if (steps.TryGetValue(step, out var kept) && kept.Matches(step)) return kept;
        var made = StepText.Of(step);
        steps.AddOrUpdate(step, made);
        return made;
    }

    /// <summary>A step's texts, with what it held when they were made (a step is compared with it before they are used again).</summary>
    sealed class StepText
    {
        readonly string[] depths = new string[3];
        int[] pieces, hide, show;
        (PieceItemList list, List<PieceItem> items, (PieceItem item, string name, int index)[] held)[] pieceItems;
        PieceItemList[] pieceItemsArray;
        List<int> hideList, showList;
        bool destroyLine;
        string position, shape, bombs, dataPieces, dataPieceItems, dataHide, dataShow;

        public string At(int depth) => depths[depth];

        public static StepText Of(DataPlacePiece step)
        {
            step.Save();
            var text = new StepText();
            text.depths[0] = JsonRecordSerializer.Serialize(step);
            text.depths[1] = JsonRecordSerializer.Escape(text.depths[0]);
            text.depths[2] = JsonRecordSerializer.Escape(text.depths[1]);
            text.pieces = step.pieces?.ToArray();
            text.hideList = step.blocksHideIndex;
            text.showList = step.blocksShowIndex;
            text.hide = step.blocksHideIndex?.ToArray();
            text.show = step.blocksShowIndex?.ToArray();
            text.pieceItemsArray = step.pieceItems;
            text.pieceItems = step.pieceItems?.Select(l => (l, l?.itemList, l?.itemList?.Select(it => (it, it?.itemName, it?.index ?? 0)).ToArray())).ToArray();
            text.destroyLine = step.DestroyLine;
            (text.position, text.shape, text.bombs) = (step.dataPosition, step.dataPiecesShape, step.dataBombsIndex);
            (text.dataPieces, text.dataPieceItems, text.dataHide, text.dataShow) = (step.dataPieces, step.dataPieceItems, step.datablocksHideIndex, step.datablocksShowIndex);
            return text;
        }

        public bool Matches(DataPlacePiece step)
        {
            if (step.DestroyLine != destroyLine || !ReferenceEquals(step.blocksHideIndex, hideList) || !ReferenceEquals(step.blocksShowIndex, showList)
                || !ReferenceEquals(step.pieceItems, pieceItemsArray)) return false;
            if (!ReferenceEquals(step.dataPosition, position) || !ReferenceEquals(step.dataPiecesShape, shape) || !ReferenceEquals(step.dataBombsIndex, bombs)) return false;
            if (!ReferenceEquals(step.dataPieces, dataPieces) || !ReferenceEquals(step.dataPieceItems, dataPieceItems)
                || !ReferenceEquals(step.datablocksHideIndex, dataHide) || !ReferenceEquals(step.datablocksShowIndex, dataShow)) return false;
            if (!Same(step.pieces, pieces) || !Same(step.blocksHideIndex, hide) || !Same(step.blocksShowIndex, show)) return false;
            if (step.pieceItems == null) return true;
            for (int i = 0; i < step.pieceItems.Length; i++)
            {
                var (list, items, held) = pieceItems[i];
                var now = step.pieceItems[i];
                if (!ReferenceEquals(now, list)) return false;
                if (now == null) continue;
                if (!ReferenceEquals(now.itemList, items)) return false;
                if (items == null) continue;
                if (items.Count != held.Length) return false;
                for (int k = 0; k < held.Length; k++)
                {
                    var item = items[k];
                    if (!ReferenceEquals(item, held[k].item)) return false;
                    if (item != null && (!ReferenceEquals(item.itemName, held[k].name) || item.index != held[k].index)) return false;
                }
            }
            return true;
        }

        static bool Same(IReadOnlyList<int> now, int[] then)
        {
            if (now == null || then == null) return now == null && then == null;
            if (now.Count != then.Length) return false;
            for (int i = 0; i < then.Length; i++)
                if (now[i] != then[i]) return false;
            return true;
        }
    }
}
