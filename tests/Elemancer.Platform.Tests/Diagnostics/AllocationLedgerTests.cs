using Elemancer.Platform.Diagnostics;

namespace Elemancer.Platform.Tests.Diagnostics;

[Collection(AllocationLedgerCollection.Name)]
public sealed class AllocationLedgerTests
{
    [Fact]
    public void KeptFrames_AddUpPerLine_DroppedFramesLeaveNoTrace_AndLinesAreAveragedOverKeptFrames()
    {
        AllocationLedger.Reset();
        try
        {
            // Two frames of play that each make one array, and a reload frame whose copy is left out.
            for (int frame = 0; frame < 2; frame++)
            {
                long mark = AllocationLedger.Mark();
                GC.KeepAlive(new byte[1000]);
                AllocationLedger.Charge("frame hook", typeof(AllocationLedgerTests), null, mark);
                AllocationLedger.EndFrame(keep: true);
            }

            long reload = AllocationLedger.Mark();
            GC.KeepAlive(new byte[50_000]);
            AllocationLedger.Charge("copy", null, "Level", reload);
            AllocationLedger.EndFrame(keep: false);

            // Nothing allocated: no line at all.
            AllocationLedger.Charge("delayed call", null, "Quiet", AllocationLedger.Mark() + 1_000_000);
            AllocationLedger.EndFrame(keep: true);

            var line = Assert.Single(AllocationLedger.Lines());
            Assert.Equal("frame hook AllocationLedgerTests", line.Line);
            Assert.Equal(3, AllocationLedger.KeptFrames);

            // An array of 1,000 bytes is a little more on the heap; two of them over three kept frames.
            Assert.InRange(line.BytesPerFrame, 2 * 1000 / 3.0, 2 * 1100 / 3.0);
        }
        finally
        {
            AllocationLedger.Reset();
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationLedgerCollection
{
    public const string Name = "allocation ledger";
}
