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
    static readonly string ListStartQuoted = JsonRecordSerializer.Escape(ListStart);
    static readonly string ListStartQuotedTwice = JsonRecordSerializer.Escape(ListStartQuoted);

    readonly System.Text.StringBuilder text = new();

    /// <summary>
    /// A slot's texts as last written, each as the pieces it is joined from (the record copies them straight into
    /// its own text), with its steps' texts (none when it was written whole).
    /// </summary>
    public sealed class Written
    {
        public readonly string[] plain, quoted;
        internal readonly StepText[] steps;
        // The slot's text without its steps, and the text of its steps as put in jsonPlacePieces.
        internal string bare, history;

        internal Written(string[] plain, string[] quoted, StepText[] steps) => (this.plain, this.quoted, this.steps) = (plain, quoted, steps);

        public static int Length(string[] pieces)
        {
            int n = 0;
            foreach (var piece in pieces) n += piece.Length;
            return n;
        }
    }

    /// <summary>The slot written whole by the serializer, as it stands in memory.</summary>
    public static Written Whole(DataMode slot)
    {
        string plain = JsonRecordSerializer.Serialize(slot);
        return new Written(new[] { plain }, new[] { JsonRecordSerializer.Escape(plain) }, null);
    }

    /// <summary>
    /// The slot's text and its quoted form, refreshing the redundant texts of its history as a save does; the
    /// steps' texts of <paramref name="before"/> (the slot's last write) are used again where a step is unchanged.
    /// </summary>
    public Written Write(DataMode slot, Written before)
    {
        slot.dataPlacePieces ??= new List<DataPlacePiece>();
        var history = slot.dataPlacePieces;
        var steps = new StepText[history.Count];
        for (int i = 0; i < steps.Length; i++) steps[i] = TextOf(history[i], before?.steps);
        bool sameSteps = before?.steps != null && before.steps.Length == steps.Length;
        for (int i = 0; sameSteps && i < steps.Length; i++) sameSteps = ReferenceEquals(steps[i], before.steps[i]);
        if (!sameSteps || !ReferenceEquals(slot.jsonPlacePieces, before.history))
        {
            text.Clear().Append(ListStart);
            for (int i = 0; i < steps.Length; i++)
            {
                if (i > 0) text.Append(',');
                text.Append(steps[i].At(0));
            }
            slot.jsonPlacePieces = text.Append(ListEnd).ToString();
        }

        string bare = JsonRecordSerializer.Serialize(slot.WithoutHistory());
        // Marked changed but as it was (a placement that cleared nothing, written again after its clear): the same texts.
        if (sameSteps && bare == before.bare)
        {
            before.history = slot.jsonPlacePieces;
            return before;
        }
        int at = bare.IndexOf(HistoryField, StringComparison.Ordinal);
        if (at < 0 || !bare.EndsWith(EmptyHistoryTextEnd, StringComparison.Ordinal))
            return Whole(slot); // not the shape this is made for
        at += HistoryField.Length;
        // bare = head + "]" + … + "\"jsonPlacePieces\":\"" + "\"}": the steps go after head, their text before the last two characters.
        string head = bare[..at], middle = bare[at..^2];
        var plain = Pieces(head, steps, 0, middle, ListStartQuoted, 1, PlainEnd);
        var quoted = Pieces(JsonRecordSerializer.Escape(head), steps, 1, JsonRecordSerializer.Escape(middle), ListStartQuotedTwice, 2, QuotedEnd);
        return new Written(plain, quoted, steps) { bare = bare, history = slot.jsonPlacePieces };
    }

    const string PlainEnd = "]}\"}", QuotedEnd = "]}\\\"}";

    // head, the steps at one depth of quoting (0 as written, 1 quoted once, 2 quoted twice) with commas between,
    // middle, list start, the steps a depth further, end.
    static string[] Pieces(string head, StepText[] steps, int depth, string middle, string listStart, int listDepth, string end)
    {
        int n = steps.Length == 0 ? 0 : 2 * steps.Length - 1;
        var pieces = new string[4 + 2 * n];
        int at = 0;
        pieces[at++] = head;
        AddSteps(pieces, ref at, steps, depth);
        pieces[at++] = middle;
        pieces[at++] = listStart;
        AddSteps(pieces, ref at, steps, listDepth);
        pieces[at++] = end;
        return pieces;
    }

    static void AddSteps(string[] pieces, ref int at, StepText[] steps, int depth)
    {
        for (int i = 0; i < steps.Length; i++)
        {
            if (i > 0) pieces[at++] = ",";
            pieces[at++] = steps[i].At(depth);
        }
    }

    static StepText TextOf(DataPlacePiece step, StepText[] before)
    {
        if (step == null) return StepText.Of(new DataPlacePiece());
        if (before != null)
            foreach (var kept in before)
                if (ReferenceEquals(kept.step, step) && kept.Matches(step)) return kept;
        return StepText.Of(step);
    }

    /// <summary>A step's texts, with what it held when they were made (a step is compared with it before they are used again).</summary>
    public sealed class StepText
    {
        internal DataPlacePiece step;
        readonly string[] depths = new string[3];
        int[] pieces, hide, show;
        (PieceItemList list, List<PieceItem> items, (PieceItem item, string name, int index)[] held)[] pieceItems;
        PieceItemList[] pieceItemsArray;
        List<int> hideList, showList;
        bool destroyLine;
        string position, shape, bombs, dataPieces, dataPieceItems, dataHide, dataShow;

        internal string At(int depth) => depths[depth];

        internal static StepText Of(DataPlacePiece step)
        {
            step.Save();
            var text = new StepText { step = step };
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

        internal bool Matches(DataPlacePiece step)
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
