/*
 * Answers a screen reader's calls about one accessibility node's text, its table, its place as a
 * table cell, and its selectable children. Text, Table, TableCell and Selection each switch on the
 * D-Bus member name, read arguments from the request body where needed, and send one reply; an
 * unknown member gets no reply here and returns false. The two property writers follow the same
 * pattern but append a variant to a writer the caller owns. Children come from the view's
 * snapshot, so nothing here changes the tree: choosing a list item only passes a request on for
 * the main thread to perform.
 */
using Pastimes.Platform;
using Tmds.DBus.Protocol;

namespace Pastimes.Desktop.AtSpi;

internal sealed partial class AtSpiBridge
{
    /// <summary>Text, Table, TableCell and Selection: what a reader asks of labels and fields, boards and their cells, and lists.</summary>
    private readonly partial struct Target
    {
        /// <summary>A single line of plain text: no attributes, no selection, no caret a reader can move.</summary>
        public bool Text(string member, string text)
        {
            // Offsets in every case below index this array, not the string: "a😀b" is four UTF-16
            // units but three entries here, so an offset must never be used on the text itself.
            var runes = TextRunes.Of(text);
            // The reader only moves forward, so each case must read its arguments in the order the
            // method sends them.
            var reader = context.Request.GetBodyReader();
            switch (member)
            {
                case "GetText":
                    {
                        // Clamping start first also keeps the later clamp of end valid, because
                        // Math.Clamp throws when its lower bound exceeds its upper.
                        var start = Math.Clamp(reader.ReadInt32(), 0, runes.Length);
                        var end = reader.ReadInt32();
                        // A negative end means the end of the text, and an end before start gives
                        // an empty string. With "hello", (2, -1) gives "llo" and (4, 2) gives "".
                        end = end < 0 ? runes.Length : Math.Clamp(end, start, runes.Length);
                        return String(TextRunes.Slice(runes, start, end - start));
                    }

                case "GetTextAtOffset":
                case "GetTextBeforeOffset":
                case "GetTextAfterOffset":
                    {
                        var offset = reader.ReadInt32();
                        var boundary = reader.ReadUInt32();
                        // The span holding the offset is found first, and the neighbours are then
                        // looked up from its edges. In "one two" with boundary 1, offset 5 lies in
                        // (4, 7); the text before is looked up at 3 and gives (0, 4), "one ",
                        // while the text after is the empty span (7, 7), as nothing follows.
                        var (start, end) = TextRunes.At(runes, offset, boundary);
                        if (member == "GetTextBeforeOffset")
                        {
                            (start, end) = start == 0 ? (0, 0) : TextRunes.At(runes, start - 1, boundary);
                        }
                        else if (member == "GetTextAfterOffset")
                        {
                            (start, end) = end >= runes.Length ? (runes.Length, runes.Length) : TextRunes.At(runes, end, boundary);
                        }

                        return Span(runes, start, end);
                    }

                case "GetStringAtOffset":
                    {
                        var offset = reader.ReadInt32();
                        // Unlike boundary 1 above, a word here leaves out its spaces: offset 3 in
                        // "one two", the space itself, gives "one" rather than "one ".
                        var (start, end) = TextRunes.StringAt(runes, offset, reader.ReadUInt32());
                        return Span(runes, start, end);
                    }

                case "GetCharacterAtOffset":
                    // An offset outside the text answers 0.
                    return Int(TextRunes.CodeAt(runes, reader.ReadInt32()));
                case "GetAttributeValue":
                    return String("");
                case "GetAttributes":
                case "GetAttributeRun":
                    {
                        // An empty dictionary followed by the range it holds for: the text is one
                        // run without attributes, so the range is 0 to its length whatever offset
                        // was asked about.
                        using var writer = context.CreateReplyWriter("a{ss}ii");
                        writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
                        writer.WriteInt32(0);
                        writer.WriteInt32(runes.Length);
                        context.Reply(writer.CreateMessage());
                        return true;
                    }

                case "GetDefaultAttributes":
                case "GetDefaultAttributeSet":
                    {
                        using var writer = context.CreateReplyWriter("a{ss}");
                        writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
                        context.Reply(writer.CreateMessage());
                        return true;
                    }

                case "GetCharacterExtents":
                    {
                        // The characters share the node's box evenly: near enough for a magnifier to follow.
                        var offset = reader.ReadInt32();
                        // A coordinate type of 0 asks for screen positions; it comes after the
                        // offset in the body, so the offset has to be read first.
                        var screen = reader.ReadUInt32() == 0;
                        var b = ExtentsOf(node!.Bounds, screen);
                        // Empty text gets a width of 0, which avoids dividing by zero.
                        var width = runes.Length == 0 ? 0 : b.Width / runes.Length;
                        // A box 100 wide at X 20 with five characters gives each 20, so offset 2
                        // starts at 60. The clamp lets an offset equal to the length stand just
                        // past the last character.
                        var at = new AccessBounds(b.X + (width * Math.Clamp(offset, 0, runes.Length)), b.Y, width, b.Height);
                        return Ints((int)at.X, (int)at.Y, (int)at.Width, (int)at.Height);
                    }

                case "GetRangeExtents":
                    {
                        // Both offsets are read only to reach the coordinate type behind them; any
                        // range gets the node's whole box.
                        reader.ReadInt32();
                        reader.ReadInt32();
                        var b = ExtentsOf(node!.Bounds, reader.ReadUInt32() == 0);
                        return Ints((int)b.X, (int)b.Y, (int)b.Width, (int)b.Height);
                    }

                case "GetOffsetAtPoint":
                    return Int(-1);
                case "GetNSelections":
                    return Int(0);
                case "GetSelection":
                    return Ints(0, 0);
                // These are answered with a refusal rather than left to the default, which would
                // send no reply.
                case "SetCaretOffset":
                case "AddSelection":
                case "RemoveSelection":
                case "SetSelection":
                case "ScrollSubstringTo":
                case "ScrollSubstringToPoint":
                    return Bool(false);
                case "GetBoundedRanges":
                    {
                        using var writer = context.CreateReplyWriter("a(iisv)");
                        // The element type is needed even for an empty array, because D-Bus pads
                        // to the element's alignment after the array's length.
                        writer.WriteArrayEnd(writer.WriteArrayStart(DBusType.Struct));
                        context.Reply(writer.CreateMessage());
                        return true;
                    }

                default:
                    return false;
            }
        }

        /// <summary>A board: its cells are its children, each placed by its row and column, counted from 1 in the tree and from 0 here.</summary>
        public bool Table(string member)
        {
            var reader = context.Request.GetBodyReader();
            // A cell's index is its position in this list, the order of the node's children, and
            // is not worked out from row and column. GetIndexAt and the lookups by index agree
            // only because they share that order.
            var cells = Cells();
            switch (member)
            {
                case "GetAccessibleAt":
                    {
                        var row = reader.ReadInt32();
                        var column = reader.ReadInt32();
                        // Row 0, column 2 on the bus matches the cell with Row 1 and Column 3; a
                        // place with no cell gives a null reference.
                        return Reference(cells.FirstOrDefault(c => c.Row == row + 1 && c.Column == column + 1) is { } cell ? PathOf(cell.Id) : null);
                    }

                case "GetIndexAt":
                    {
                        var row = reader.ReadInt32();
                        var column = reader.ReadInt32();
                        // FindIndex gives -1 when no cell matches, the same answer the index
                        // lookups give for an index out of range.
                        return Int(cells.FindIndex(c => c.Row == row + 1 && c.Column == column + 1));
                    }

                case "GetRowAtIndex":
                    return Int(reader.ReadInt32() is var i && i >= 0 && i < cells.Count ? cells[i].Row - 1 : -1);
                case "GetColumnAtIndex":
                    return Int(reader.ReadInt32() is var j && j >= 0 && j < cells.Count ? cells[j].Column - 1 : -1);
                case "GetRowDescription":
                case "GetColumnDescription":
                    return String("");
                case "GetRowExtentAt":
                case "GetColumnExtentAt":
                    return Int(1);
                case "GetRowHeader":
                case "GetColumnHeader":
                    return Reference(null);
                case "GetSelectedRows":
                case "GetSelectedColumns":
                    {
                        using var writer = context.CreateReplyWriter("ai");
                        writer.WriteArray(Array.Empty<int>());
                        context.Reply(writer.CreateMessage());
                        return true;
                    }

                case "IsRowSelected":
                case "IsColumnSelected":
                case "AddRowSelection":
                case "AddColumnSelection":
                case "RemoveRowSelection":
                case "RemoveColumnSelection":
                    return Bool(false);
                case "IsSelected":
                    {
                        var row = reader.ReadInt32();
                        var column = reader.ReadInt32();
                        return Bool(cells.Any(c => c.Row == row + 1 && c.Column == column + 1 && c.Has(AccessStates.Selected)));
                    }

                case "GetRowColumnExtentsAtIndex":
                    {
                        var index = reader.ReadInt32();
                        var cell = index >= 0 && index < cells.Count ? cells[index] : null;
                        using var writer = context.CreateReplyWriter("biiiib");
                        // All six values are written even when the index is out of range, since
                        // the signature promises them: false, -1, -1, 1, 1, false.
                        writer.WriteBool(cell is not null);
                        writer.WriteInt32(cell is null ? -1 : cell.Row - 1);
                        writer.WriteInt32(cell is null ? -1 : cell.Column - 1);
                        writer.WriteInt32(1);
                        writer.WriteInt32(1);
                        writer.WriteBool(cell?.Has(AccessStates.Selected) == true);
                        context.Reply(writer.CreateMessage());
                        return true;
                    }

                default:
                    return false;
            }
        }

        /// <summary>
        /// Here the node is the cell itself, not the board, so its position comes from its own Row
        /// and Column.
        /// </summary>
        public bool TableCell(string member)
        {
            switch (member)
            {
                case "GetRowColumnSpan":
                    // libatspi reads four numbers, though the interface's own description puts a success flag first.
                    return Ints(node!.Row - 1, node.Column - 1, 1, 1);

                case "GetRowHeaderCells":
                case "GetColumnHeaderCells":
                    return References([]);
                default:
                    return false;
            }
        }

        /// <summary>A list whose items may be selected: choosing one presses it, as a click would.</summary>
        public bool Selection(string member)
        {
            var reader = context.Request.GetBodyReader();
            var items = view.Snapshot.ChildrenOf(node!).ToList();
            switch (member)
            {
                case "GetSelectedChild":
                    {
                        var index = reader.ReadInt32();
                        // The index counts selected children only: if just the second and fourth
                        // items are selected, index 1 means the fourth.
                        var selected = SelectedChildren();
                        return Reference(index >= 0 && index < selected.Count ? PathOf(selected[index].Id) : null);
                    }

                case "IsChildSelected":
                    return Bool(reader.ReadInt32() is var i && i >= 0 && i < items.Count && items[i].Has(AccessStates.Selected));
                case "SelectChild":
                    {
                        var index = reader.ReadInt32();
                        if (index < 0 || index >= items.Count || !items[index].CanPress)
                        {
                            return Bool(false);
                        }

                        // An item already selected is not pressed again, as that would repeat the
                        // click, yet the caller still hears true.
                        if (!items[index].Has(AccessStates.Selected))
                        {
                            // A null value marks the request as a press in PerformPresses. True
                            // therefore means the press was passed on, not that it has happened.
                            bridge.Ask(new Request(items[index].Id, null));
                        }

                        return Bool(true);
                    }

                case "DeselectSelectedChild":
                case "DeselectChild":
                case "SelectAll":
                case "ClearSelection":
                    return Bool(false);
                default:
                    return false;
            }
        }

        /// <summary>
        /// Returns true once a whole variant is written and false with the writer untouched. The
        /// writer goes by reference because it is a struct, and a copy would lose its position.
        /// </summary>
        private bool WriteTableProperty(ref MessageWriter writer, string property)
        {
            var cells = Cells();
            switch (property)
            {
                case "NRows":
                    // Rows count from 1, so the highest Row is also the number of rows. Max throws
                    // on an empty list, hence the check.
                    writer.WriteVariantInt32(cells.Count == 0 ? 0 : cells.Max(c => c.Row));
                    return true;
                case "NColumns":
                    writer.WriteVariantInt32(cells.Count == 0 ? 0 : cells.Max(c => c.Column));
                    return true;
                case "Caption":
                case "Summary":
                    // A variant is a signature followed by its value, so the signature must be
                    // written first and match what follows.
                    writer.WriteSignature("(so)");
                    WriteReference(ref writer, null);
                    return true;
                case "NSelectedRows":
                case "NSelectedColumns":
                    writer.WriteVariantInt32(0);
                    return true;
                default:
                    return false;
            }
        }

        private bool WriteCellProperty(ref MessageWriter writer, string property)
        {
            switch (property)
            {
                case "ColumnSpan":
                case "RowSpan":
                    writer.WriteVariantInt32(1);
                    return true;
                case "Position":
                    writer.WriteSignature("(ii)");
                    writer.WriteStructureStart();
                    writer.WriteInt32(node!.Row - 1);
                    writer.WriteInt32(node.Column - 1);
                    return true;
                case "Table":
                    writer.WriteSignature("(so)");
                    // The parent is named only if it is found in the snapshot and is a table;
                    // otherwise the reference is null.
                    WriteReference(ref writer, view.Snapshot.Node(node!.ParentId) is { Role: AccessRole.Table } table ? PathOf(table.Id) : null);
                    return true;
                default:
                    return false;
            }
        }

        private List<AccessNode> Cells() => [.. view.Snapshot.ChildrenOf(node!)];

        private List<AccessNode> SelectedChildren() => [.. view.Snapshot.ChildrenOf(node!).Where(c => c.Has(AccessStates.Selected))];

        /// <summary>
        /// Expects a span already within the text, with start no greater than end, and replies with
        /// both the text and its offsets so a reader can step on from them.
        /// </summary>
        private bool Span(string[] runes, int start, int end)
        {
            using var writer = context.CreateReplyWriter("sii");
            writer.WriteString(TextRunes.Slice(runes, start, end - start));
            writer.WriteInt32(start);
            writer.WriteInt32(end);
            context.Reply(writer.CreateMessage());
            return true;
        }
    }
}
