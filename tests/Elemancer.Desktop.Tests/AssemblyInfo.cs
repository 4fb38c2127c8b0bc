// Raylib keeps one global state (window, GL context, audio device) and is not thread-safe: tests that
// touch it in this process, and those that open the audio device, must never overlap. The suite is
// short, so it simply runs one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
