Engine.Bench.KeyValueWriteBench.Run();
return 0;
