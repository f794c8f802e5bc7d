// Runs seven benches in turn in one process, so an exception in one stops those after it; exit
// code 0 means that all returned.
Engine.Bench.KeyValueWriteBench.Run();
Engine.Bench.FrameStepBench.Run();
Engine.Bench.LongRunBench.Run();
Engine.Bench.BehaviourFrameBench.Run();
Engine.Bench.UIFrameBench.Run();
Engine.Bench.SceneDrawBench.Run();
Engine.Bench.FigureDrawBench.Run();
return 0;
