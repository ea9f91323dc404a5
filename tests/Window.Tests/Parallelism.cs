// Each window test runs a game, an X server and a software renderer; a few at a time keep the
// machine responsive enough for the frame loop and the sound device, which these tests measure.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
